using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>
/// A roof that a tap moves to a fixed height in its piece (down to -4 or up to 0, by the piece's tag);
/// a two-way roof ("RoofSpikeBoth") goes down on the first tap and back up on the second.
/// </summary>
public class RoofWithSpikes : Behaviour
{
    public const float RoofSpeed = 12f;
    public const float LoweredHeight = -4f;
    public const float RaisedHeight = 0f;

    public GameObject? roof;
    public GameObject? downArrow;
    public GameObject? upArrow;
    public bool spikesDown;
    public bool spikesUp;
    public bool spikesBoth;
    public bool dontSpikesUp;
    public bool dontSpikesDown;
    public bool canMove { get; set { field = value; Wake(); } }
    public bool canMoveAgain { get; set { field = value; Wake(); } }

    public override void Start()
    {
        switch (Tag)
        {
            case "RoofSpikeDown": spikesDown = true; break;
            case "RoofSpikeUp": spikesUp = true; break;
            case "RoofSpikeBoth": spikesBoth = true; break;
            case "RoofDontUp": dontSpikesUp = true; break;
            case "RoofDontDown": dontSpikesDown = true; break;
        }
    }

    public override void OnTap()
    {
        if (!canMove && !canMoveAgain)
        {
            downArrow?.SetActive(false);
            canMove = true;
        }
        else if (spikesBoth)
        {
            upArrow?.SetActive(false);
            canMove = false;
            canMoveAgain = true;
        }
    }

    public override void FixedUpdate()
    {
        // Untapped, the roof stays where it is: it sleeps until a tap.
        if (!canMove && !canMoveAgain) { Sleep(); return; }
        float? height = null;
        if (canMove)
        {
            if (spikesDown || spikesBoth || dontSpikesUp) height = LoweredHeight;
            else if (spikesUp || dontSpikesDown) height = RaisedHeight;
        }
        if (canMoveAgain && spikesBoth) height = RaisedHeight;
        if (height is float h && roof.IsAlive()) MoveRoof(roof!.Transform, h);
    }

    // The heights are in the piece's own frame; the piece is built unscaled, so its units are the world's.
    static void MoveRoof(Transform t, float height)
    {
        var local = t.LocalPosition;
        var goal = new Vector3(local.X, height, local.Z);
        Slide.Toward(t, t.Parent != null ? t.Parent.TransformPoint(goal) : goal, RoofSpeed);
    }
}
