/*
 * Start collects the children of two scene groups and shows the same slot in both. The first
 * Update then reads the skin selectors, leaves one child of the worn ball's group showing and
 * hides the other group.
 */
using Brivolt.Engine;
using Brivolt.Game.Menus;

namespace Brivolt.Game.Track;

/// <summary>Shows the particle effect that belongs to the worn ball, once per scene.</summary>
public class Particles : Behaviour
{
    public GameObject[] particleList = [];
    public GameObject? normalBalls;
    public GameObject? countryBalls;
    public GameObject[] particleCountryList = [];
    public int index;
    public bool isActive;

    public override void Start()
    {
        normalBalls = GameObject.Find("NORMALBALLS");
        countryBalls = GameObject.Find("COUNTRYBALLS");
        particleList = ChildrenOf(normalBalls);
        particleCountryList = ChildrenOf(countryBalls);
        ShowOnly(particleList, index);
        ShowOnly(particleCountryList, index);
    }

    public override void Update()
    {
        // Without a BallSelect the ball counts as ordinary with index 0, so the first child of
        // normalBalls shows.
        bool ordinary = BallSelect.Instance?.isBallsActive ?? true;
        index = ordinary ? BallSelect.Instance?.index ?? 0 : CountryBalls.Instance?.index ?? 0;
        // Later frames still refresh index, but the display changes again only if isActive is
        // cleared.
        if (isActive) return;
        isActive = true;
        ShowOnly(ordinary ? particleList : particleCountryList, index);
        // No slot equals -1, so this hides the whole group.
        ShowOnly(ordinary ? particleCountryList : particleList, -1);
    }

    static GameObject[] ChildrenOf(GameObject? g) =>
        g == null ? [] : g.Transform.Children.Select(c => c.GameObject).ToArray();

    static void ShowOnly(GameObject[] list, int shown)
    {
        for (int i = 0; i < list.Length; i++)
            if (list[i].IsAlive()) list[i].SetActive(i == shown);
    }
}
