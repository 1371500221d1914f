using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Ui;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Services;

/// <summary>The card that slides in at the right, under the top row of buttons, when an achievement is reached, one after another.</summary>
public class AchievementToast : Behaviour
{
    public const string ObjectName = "AchievementToast", CardName = "AchievementToastCard", NameText = "AchievementToastName";
    public const float ShowSeconds = 3f;
    const string SlideFlag = "Shown";

    readonly Queue<Achievement> _waiting = new();
    GameObject? _card;
    UiText? _name, _description;
    Animator? _slide;
    float _left;

    /// <summary>What the toast shows now, or null.</summary>
    public Achievement? Showing { get; private set; }

    public static void Show(Achievement a)
    {
        var toast = GameObject.FindObjectOfType<AchievementToast>() ?? Create();
        toast._waiting.Enqueue(a);
        if (toast.Showing == null) toast.Next();
    }

    static AchievementToast Create()
    {
        var canvas = UiKit.Canvas(ObjectName, sortOrder: 600);
        var toast = canvas.AddComponent<AchievementToast>();
        // Under the top row of buttons (72 high, 24 from the edge), so it hides none of them while it shows.
        var card = Card(CardName, canvas, new Vector2(430, 104), new Vector2(-24, -112), TopRight, Color.Hex(0x1E2B4A));
        card.GetComponent<UiImage>()!.Outline = Color.Hex(0xFFD166);
        card.GetComponent<UiImage>()!.RaycastTarget = false;
        Shape("AchievementToastBadge", card, new Vector2(52, 0), new Vector2(68, 68), Color.Hex(0xFFD166), 34, new Vector2(0f, 0.5f));
        Icon("AchievementToastIcon", card, "trophy", new Vector2(52, 0), new Vector2(40, 40), Color.Hex(0x1E2B4A), new Vector2(0f, 0.5f));
        Text("AchievementToastCaption", card, "Achievement reached", new Vector2(250, 28), new Vector2(320, 26), 18, Color.Hex(0xFFD166), new Vector2(0f, 0.5f), TextAlign.Left);
        toast._name = Text(NameText, card, "", new Vector2(250, 2), new Vector2(320, 32), 28, Color.White, new Vector2(0f, 0.5f), TextAlign.Left);
        toast._description = Text("AchievementToastDescription", card, "", new Vector2(250, -30), new Vector2(320, 26), 18, Body, new Vector2(0f, 0.5f), TextAlign.Left);
        toast._slide = card.AddComponent<Animator>().AddFlag(SlideFlag, PanelEffect.Fade, duration: 0.3f);
        toast._card = card;
        return toast;
    }

    void Next()
    {
        Showing = _waiting.Count > 0 ? _waiting.Dequeue() : null;
        if (Showing == null) { SceneChange.SetFlag(_slide, SlideFlag, false); return; }
        if (_name != null) _name.Text = Showing.Name;
        if (_description != null) _description.Text = Showing.Description;
        SceneChange.SetFlag(_slide, SlideFlag, true);
        _left = ShowSeconds;
    }

    public override void Update()
    {
        if (Showing == null) return;
        // Real time: a toast reached in a paused moment still goes away.
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) Next();
    }
}
