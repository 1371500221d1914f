using System.Collections;
using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Modes.Endless;

/// <summary>A short-lived sign: from the moment it shows it drifts up and, after its time, hides (or, for a copy, goes).</summary>
public class FloatingLabel : Behaviour
{
    public float seconds = 1f;
    public float riseSpeed;
    /// <summary>Copies are removed when their time is up; the scene's own label is only hidden for its next turn.</summary>
    public bool removeWhenDone = true;

    public override void OnEnable() => StartCoroutine(Expire());

    public override void Update()
    {
        if (riseSpeed != 0f) Transform.Position += new Vector3(0f, riseSpeed * Time.DeltaTime, 0f);
    }

    IEnumerator Expire()
    {
        yield return new WaitForSeconds(seconds);
        if (removeWhenDone) GameObject.Destroy(GameObject);
        else GameObject.SetActive(false);
    }
}
