using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>What both ball selectors share: the carousel step (a smoke puff, the old model out, the next one in) and the position text.</summary>
public static class SelectorStep
{
    public static void Step(GameObject[] characterList, ref int index, int by, GameObject? smokeParticle, GameObject? checkIcon)
    {
        if (characterList.Length == 0) return;
        if (smokeParticle.IsAlive())
        {
            var at = characterList[Math.Min(1, characterList.Length - 1)].Transform.Position;
            var puff = GameObject.Instantiate(smokeParticle!, at, smokeParticle!.Transform.Rotation);
            puff.SetActive(true);
            // The puff is spent long before this.
            GameObject.Destroy(puff, 2f);
        }
        checkIcon?.SetActive(false);
        if (index >= 0 && index < characterList.Length) characterList[index].SetActive(false);
        // Wraps both ways: 16/16 → 1/16 and 1/16 → 16/16.
        index = ((index + by) % characterList.Length + characterList.Length) % characterList.Length;
        characterList[index].SetActive(true);
    }

    /// <summary>Writes "3/16" into the selector's position text, only when the position or the count changed: a new string every frame would be garbage every frame.</summary>
    public static void ShowPosition(UiText? text, ref (int index, int count) shown, int index, int count)
    {
        if (text == null || shown == (index, count)) return;
        shown = (index, count);
        text.Text = $"{index + 1}/{count}";
    }
}
