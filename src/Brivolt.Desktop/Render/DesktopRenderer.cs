using Brivolt.Engine;
using Raylib_cs;

namespace Brivolt.Desktop.Render;

/// <summary>Everything drawn in one frame: the 3D scene, its labels, then the interface. Needs an open window.</summary>
public sealed class DesktopRenderer : IDisposable
{
    readonly GpuCache _cache = new();
    readonly TextPainter _text;
    readonly SceneRenderer _scene;
    readonly UiPainter _ui;

    public DesktopRenderer(Runtime runtime, string fontFolder)
    {
        _text = new TextPainter(fontFolder);
        _scene = new SceneRenderer(runtime, _text, _cache);
        _ui = new UiPainter(runtime, _text, _cache);
    }

    /// <summary>The bundled fonts next to the program.</summary>
    public static string DefaultFontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(int screenW, int screenH)
    {
        _cache.BeginFrame();
        _scene.Draw(screenW, screenH);
        _ui.Draw(screenW, screenH);
    }

    /// <summary>The lighting and fog shader, so a comparison can draw with the same look.</summary>
    public Shader Shader => _scene.Shader;
    public void PrepareImmediate(bool unlit) => _scene.PrepareImmediate(unlit);
    public void DrawInstances(IReadOnlyList<List<System.Numerics.Matrix4x4>> perKind) => _scene.DrawInstances(perKind);
    public System.Numerics.Matrix4x4 Instance(MeshKind kind, System.Numerics.Matrix4x4 shape, Brivolt.Engine.Color color) => _scene.Instance(kind, shape, color);
    /// <summary>Only the interface, for a comparison that draws the scene its own way.</summary>
    public void DrawInterface(int screenW, int screenH) => _ui.Draw(screenW, screenH);
    public int DrawnLastFrame => _scene.DrawnLastFrame;
    /// <summary>Stopwatch ticks and count of GPU uploads and texture painting since the start (frame timing).</summary>
    public long UploadTicks => _cache.UploadTicks;
    public long PaintTicks => _cache.PaintTicks;
    public int Uploads => _cache.Uploads;
    public int CulledLastFrame => _scene.CulledLastFrame;

    public void Dispose()
    {
        _scene.Dispose();
        _cache.Dispose();
        _text.Dispose();
    }
}
