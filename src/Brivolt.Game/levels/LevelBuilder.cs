using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Menus;
using Brivolt.Game.Looks;
using Brivolt.Game.Screens;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Kinds;
using Brivolt.Game.Track.Pieces;
using Brivolt.Game.Ui;

namespace Brivolt.Game.Levels;

/// <summary>The level a scene was built from and its pieces by name: what a replay of its solution taps.</summary>
public sealed class LevelSource : Component
{
    public LevelDocument File { get; internal set; } = null!;
    public IReadOnlyDictionary<string, GameObject> Pieces { get; internal set; } = new Dictionary<string, GameObject>();

    /// <summary>The level source of the loaded scene, or null (a scene not built from a level).</summary>
    public static LevelSource? InScene() => GameObject.FindObjectOfType<LevelSource>();
}

/// <summary>
/// Turns a level document into its scene, whatever made the document: the scaffold (ball, camera, interface,
/// finish, fall zone) and one track piece per element.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// Everything of the level: scaffold, pieces, zones, signs, scenery. A level with problems is refused with its first.
    /// <paramref name="practice"/> builds a level of the player's own: no campaign number, no lives, nothing recorded.
    /// </summary>
    public static LevelScaffoldRefs Build(Scene scene, LevelDocument file, bool practice = false)
    {
        // A document from an editor or a download has not been through the loader's checks.
        if (LevelValidator.Validate(file) is [var first, ..]) throw new LevelFormatException(first);
        var solids = file.Pieces.Where(p => ElementKinds.Get(p.Kind)!.Solid).ToList();
        float minX = file.Pieces.Min(p => p.X), maxX = file.Pieces.Max(p => p.X + p.Length);
        float lowest = solids.Count > 0 ? solids.Min(p => p.Y - ElementKinds.SolidHeight(p) / 2f) : -1f;

        float startX = file.Start?.X ?? 1f;
        float startTop = file.GroundTopAt(startX) ?? 0.5f;
        var finishPiece = file.FinishPiece;
        float finishX = Centre(finishPiece);
        float finishTop = file.GroundTopAt(finishX) ?? LastGroundTopBefore(file, finishX) ?? 0.5f;
        // The dead ball parks at y = -20: the zone stays above that, and well below the lowest piece.
        float fallY = Math.Clamp(lowest - 7f, -17f, -10f);

        var refs = LevelScaffold.Build(scene, new LevelScaffoldOptions
        {
            LevelNumber = practice ? 0 : file.Number,
            Practice = practice,
            Title = practice ? file.Title : null,
            BallStart = new Vector3(startX, startTop + LevelScaffold.BallRadius, 0f),
            FinishX = finishX,
            FinishSurfaceY = finishTop,
            TrackLength = maxX - startX,
            FallZoneY = fallY,
        });
        refs.SpanFallZone(MathF.Min(minX, startX) - 20f, MathF.Max(maxX, finishX) + 60f, fallY);
        // Flipped gravity throws a ball that misses the ceiling upward, out of the world: it dies up there too.
        if (file.Pieces.Any(p => ElementKinds.Get(p.Kind)!.FlipsGravity(p)))
        {
            float highest = solids.Count > 0 ? solids.Max(p => p.Y + ElementKinds.SolidHeight(p) / 2f) : 1f;
            SkyZone(MathF.Min(minX, startX) - 20f, MathF.Max(maxX, finishX) + 60f, highest + 7f);
        }

        var pieces = new Dictionary<string, GameObject>();
        foreach (var p in file.Pieces)
            if (BuildPiece(p, refs.Ball, file) is { } g) pieces[p.Name] = g;
        // The self-shrinking skins hide the tubes' tap targets.
        refs.Player.shrinkObject = file.Pieces.Where(p => p.Kind == "tube")
            .Select(p => pieces[p.Name].Transform.Find("ShrinkButton")?.GameObject).OfType<GameObject>().ToArray();

        Scenery(minX - 15f, MathF.Max(maxX, finishX) + 45f, file.Number);
        new GameObject("Fog").AddComponent<Fog>();
        Caption(refs, file, practice);

        var source = new GameObject("Level").AddComponent<LevelSource>();
        source.File = file;
        source.Pieces = pieces;
        return refs;
    }

    static float Centre(LevelPiece p) => p.X + p.Length / 2f;

    /// <summary>The finish card of a level of the player's own: its name, and play it again or go back to the editor.</summary>
    static void OwnLevelFinish(GameObject card, LevelDocument file)
    {
        card.GetComponent<UiImage>()!.Size = new Vector2(820, 230);
        card.GetComponent<UiImage>()!.RaycastTarget = true;
        string name = file.Title.Length > 0 ? file.Title : "Your level";
        UiKit.Text("LevelCompleteTitle", card, name + " finished!", new Vector2(0, -44), new Vector2(760, 56), 44, UiKit.Title, UiKit.Top);
        UiKit.Button(OwnLevelReplay, card, "Play again", new Vector2(-170, 54), new Vector2(300, 80), UiKit.Go, () => Leave(SceneNames.MyLevel),
            icon: "retry", anchor: UiKit.Bottom, labelSize: 30);
        UiKit.Button(OwnLevelBack, card, "My levels", new Vector2(170, 54), new Vector2(300, 80), UiKit.Quiet, () => Leave(SceneNames.LevelDesign),
            icon: "arrow-left", anchor: UiKit.Bottom, labelSize: 30);
    }

    public const string OwnLevelReplay = "OwnLevelReplay", OwnLevelBack = "OwnLevelBack";

    static void Leave(string scene)
    {
        if (Finish.Instance is not { } finish) return;
        SceneChange.Close();
        finish.StartCoroutine(SceneChange.LoadAfterDelay(scene));
    }

    static void SkyZone(float fromX, float toX, float y)
    {
        var sky = new GameObject("SkyZone") { Tag = "Respawn" };
        sky.Transform.Position = new Vector3((fromX + toX) / 2f, y, 0f);
        var box = sky.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(toX - fromX, 4f, 12f);
    }

    static float? LastGroundTopBefore(LevelDocument file, float x) =>
        file.Pieces.Where(p => p.Kind == "ground" && p.X <= x).OrderBy(p => p.X + p.Length)
            .Select(p => (float?)(p.Y + ElementKinds.SolidHeight(p) / 2f)).LastOrDefault();

    static GameObject? BuildPiece(LevelPiece p, GameObject ball, LevelDocument file) =>
        ElementKinds.Get(p.Kind)?.Build(p, new BuildContext(ball, file));

    /// <summary>Shapes far behind the track that fade into the fog, one set per theme; the same for the same level every time.</summary>
    static void Scenery(float fromX, float toX, int seed) => ThemeScenery.Build(fromX, toX, seed);

    /// <summary>The level's title under the countdown, and its hint along the bottom while the ball gets going.</summary>
    static void Caption(LevelScaffoldRefs refs, LevelDocument file, bool practice)
    {
        var title = UiKit.Text("LevelTitle", refs.Canvas, file.Title, new Vector2(0, -100), new Vector2(900, 50), 34, UiKit.Body, new Vector2(0.5f, 1f)).OnSky();
        title.RaycastTarget = false;
        // The moment of success: above the closing curtain, so it stays up until the next level opens.
        var done = UiKit.Card(Finish.CompleteCardName, refs.PanelCanvas, new Vector2(820, 160), new Vector2(0, -24), UiKit.Top);
        done.GetComponent<UiImage>()!.Outline = UiKit.Accent;
        done.GetComponent<UiImage>()!.RaycastTarget = false;
        if (practice) OwnLevelFinish(done, file);
        else
        {
            UiKit.Text("LevelCompleteTitle", done, $"Level {file.Number} complete!", new Vector2(0, -44), new Vector2(760, 56), 44, UiKit.Title, UiKit.Top);
            // Empty until the finish writes the run's time and deaths against the level's records.
            UiKit.Text(Finish.RecordTextName, done, "", new Vector2(0, -34), new Vector2(760, 44), 28, UiKit.Body, new Vector2(0.5f, 0.5f)).RaycastTarget = false;
        }
        PanelScale.Set(done, false);
        // On a dark pill, so it reads over the sky and the track alike.
        var hint = new GameObject("LevelHint", refs.Canvas.Transform);
        var pill = hint.AddComponent<UiImage>();
        pill.Anchor = new Vector2(0.5f, 0f);
        pill.Position = new Vector2(0, 64);
        pill.Size = new Vector2(MathF.Min(1200f, 120f + 15f * file.Hint.Length), 60);
        pill.Color = UiKit.Panel.WithAlpha(0.8f);
        pill.CornerRadius = 30;
        pill.RaycastTarget = false;
        UiKit.Text("LevelHintText", hint, file.Hint, Vector2.Zero, new Vector2(1160, 50), 30, UiKit.Title, new Vector2(0.5f, 0.5f)).RaycastTarget = false;
        var caption = refs.Canvas.AddComponent<LevelCaption>();
        caption.title = title;
        if (file.Hint.Length > 0) caption.hint = hint;
        else hint.SetActive(false);
    }
}
