/*
 * Start copies the stored stock of lives once, and Update redraws from that copy or swaps it for
 * the infinity icon, so a later change to the preference does not move the number.
 */
using System.Globalization;
using Brivolt.Engine;

namespace Brivolt.Game.Progress;

/// <summary>The in-level lives counter: the stock as it stood when the level started, or the infinity icon.</summary>
public class LivesGamePlay : Behaviour
{
    public UiText? livesText;
    public GameObject? infinityIcon;
    public int livesCount;

    public override void Start() => livesCount = Prefs.GetInt(PrefKeys.TotalLives);

    public override void Update()
    {
        var lives = LivesCheck.livesCheckScript;
        // With no living LivesCheck the plain number is shown.
        bool infinite = lives != null && lives.Alive && lives.infinity_lives;
        if (infinite)
        {
            if (livesText != null) livesText.Text = "";
            if (infinityIcon != null) infinityIcon.SetActive(true);
        }
        else
        {
            // 99 shows as "99", 100 as "99+".
            if (livesText != null) livesText.Text = livesCount < 100 ? livesCount.ToString(CultureInfo.InvariantCulture) : "99+";
            if (infinityIcon != null) infinityIcon.SetActive(false);
        }
    }
}
