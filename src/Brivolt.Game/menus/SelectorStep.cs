using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>The one carousel step both ball selectors share: a smoke puff, the old model out, the next one in.</summary>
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
}
