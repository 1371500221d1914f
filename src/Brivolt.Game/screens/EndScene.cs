/*
 * Builds the closing screen in one pass: a camera, a ball rolling along a plain track, the thanks,
 * and a way back to the menu. Nothing here reacts to the player directly. A single SceneLink holds
 * the destination, and both the button and the timed return go through it.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Ui;
using Brivolt.Game.Balls;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;

namespace Brivolt.Game.Screens;

/// <summary>The scene after the last level: thanks, and back to the menu by the button or by itself.</summary>
public static class EndScene
{
    public const string Name = SceneNames.End;
    public const string Thanks = "Thank you for playing Brivolt!";
    /// <summary>Seconds of game time before the screen goes back to the menu by itself.</summary>
    public const float BackAfter = 12f;

    public static void Build(Scene scene)
    {
        GameInfo.Ensure();
        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.Hex(0x141B33);
        cam.FieldOfView = 50f;
        camObj.Transform.Position = new Vector3(0f, 1.2f, -11f);

        // The ball of the intro rolls on under the thanks.
        var ball = new GameObject("EndBall");
        // The track is 1 thick and centred at -3.25, so its top is at -2.75, 0.35 below the ball's
        // centre. Move the two together.
        ball.Transform.Position = new Vector3(-10f, -2.4f, 0f);
        ball.Transform.LocalScale = new Vector3(LevelScaffold.BallScale);
        var br = ball.AddComponent<MeshRenderer>();
        br.Mesh = MeshKind.Sphere;
        // The colour comes from the first catalogue skin, whichever one the player wears.
        br.Color = SkinCatalogue.All[0].Main;
        var roll = ball.AddComponent<IntroBall>();
        roll.radius = LevelScaffold.BallRadius;
        roll.speed = 4f;
        var track = new GameObject("EndTrack");
        track.Transform.Position = new Vector3(0f, -3.25f, 0f);
        var tr = track.AddComponent<MeshRenderer>();
        tr.Color = Color.Hex(0x2B3A63);
        tr.MeshScale = new Vector3(60f, 1f, 3f);

        LevelScaffold.BuildTransition();
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        UiKit.Text("EndTitle", canvasObj, Thanks, new Vector2(0, 170), new Vector2(1200, 100), 72, Color.White, new Vector2(0.5f, 0.5f));
        UiKit.Text("EndBody", canvasObj, "You rolled through all 80 levels.", new Vector2(0, 80), new Vector2(1000, 50), 36, UiKit.Title, new Vector2(0.5f, 0.5f));
        // The link is made before the button because the button needs its Go method. Changing
        // sceneName redirects the click and the 12-second return alike.
        var link = new GameObject("EndLink").AddComponent<SceneLink>();
        link.sceneName = MainMenuScene.Name;
        link.autoAfter = BackAfter;
        UiKit.Button("EndMenuButton", canvasObj, "Main menu", new Vector2(0, -20), new Vector2(320, 90), UiKit.Go, link.Go, labelSize: 32f);
    }
}
