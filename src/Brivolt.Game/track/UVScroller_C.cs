using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>Scrolls the texture of its object's material endlessly; texture wrapping hides the growth.</summary>
public class UVScroller_C : Behaviour
{
    public float scrollSpeed = 1f;
    public float MainoffsetX;
    public float MainoffsetY;
    public bool UseCustomTex;
    public string CustomTexName = "";

    MeshRenderer? _renderer;

    public override void Awake() => _renderer = GetComponent<MeshRenderer>();

    public override void Update()
    {
        if (_renderer == null) return;
        float t = Time.Elapsed * scrollSpeed;
        // Our materials carry one texture, so a named custom texture and the main one are the same slot.
        _renderer.TextureOffset = new Vector2(t * MainoffsetX, t * MainoffsetY);
    }
}
