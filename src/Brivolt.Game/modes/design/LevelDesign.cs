/*
 * Keeps a row of slots, lists, in which indexes 1 to pointInt hold placed pieces or the
 * placeholders of removed ones, and listIndex is the selected slot. Place fills a selected gap or
 * appends at kinematicPoint, Remove swaps a piece for a placeholder and Raise steps its height;
 * each then raises Changed, which AutoSave turns into a saved list of tags and heights. Positions
 * along x are not saved, so Open rebuilds a design by replaying those same steps. Confirm and
 * ChangeLevel switch the placed pieces between editing and test play and must alternate, because
 * each undoes the other's one-unit move of kinematicPoint. Update keeps the finish, the selection
 * point and the camera in line with this state.
 */
using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Kinds;

namespace Brivolt.Game.Modes.Design;

/// <summary>
/// The level editor: up to 30 palette pieces laid end to end along +x behind the start platform, placed,
/// selected, raised, lowered and removed under the palette's rules, and the switch to test play and back.
/// </summary>
public class LevelDesign : Behaviour
{
    /// <summary>
    /// Held per thread, so code on another thread does not see this editor; the editor woken last
    /// on a thread replaces the one before.
    /// </summary>
    [ThreadStatic] public static LevelDesign? Instance;

    /// <summary>
    /// One more than the piece limit because index 0 is set apart: with 30 pieces there are 31
    /// slots, and placed pieces use 1 to 30.
    /// </summary>
    public const int SlotCount = PalettePieces.MaxPieces + 1;
    public static readonly Vector3 StartPoint = new(16f, 0f, 0f);
    /// <summary>The name a removed piece's placeholder goes by.</summary>
    public const string EmptyName = "Empty(Clone)";
    public const string SelectedMaterialName = "SelectedMaterial";
    public const string NoMorePieces = "You can't spawn more platforms !";
    public const string NoInternet = "Please check your internet connection !";
    public const float MessageSeconds = 1.5f, GreetingSeconds = 3f, CameraToStartSeconds = 3f;
    public const float CameraSpeed = 30f, CameraToStartSpeed = 10f;
    static readonly Color Red = new(1f, 0f, 0f), White = Color.White;

    public string subjectProgress = "";
    /// <summary>Set at the first switch to test play, never cleared; the one flag the tube's shrink button reads.</summary>
    public bool gameStarts
    {
        // The value is static in LevelDesignTestPlay, so it belongs to no single editor and
        // outlives this one.
        get => LevelDesignTestPlay.GameStarts;
        set => LevelDesignTestPlay.GameStarts = value;
    }
    public UiText? internetText;
    public GameObject? changeButton;
    /// <summary>
    /// Set by ChangeLevel and consumed by the next Confirm, which so knows that the level has been
    /// test-played before.
    /// </summary>
    public bool changeLevelBool;
    public GameObject? controls;
    public UiText? spawnOnceText;
    public UiText? userNameText;
    public GameObject? finishObject;
    public GameObject? spawnOncePanel;
    public GameObject? gamePlayPanel;
    /// <summary>Marks the editor as standing still for the player; off while the level is test-played.</summary>
    public WaitsForPlayer? editingWaits;
    public GameObject? playerObject;
    public GameObject[] shortUpObject = Array.Empty<GameObject>();
    public GameObject[] shortDownObject = Array.Empty<GameObject>();
    public GameObject[] shortDownSpikeObject = Array.Empty<GameObject>();
    public GameObject[] shortUpSpikeObject = Array.Empty<GameObject>();
    public GameObject[] longUpObject = Array.Empty<GameObject>();
    public GameObject[] selfGroundObject = Array.Empty<GameObject>();
    public GameObject[] rotateGroundObject = Array.Empty<GameObject>();
    public GameObject? emptyObject;
    /// <summary>[1] raise, [2] lower, [3] right, [4] left.</summary>
    public UiImage?[] upDownButtons = new UiImage?[5];
    /// <summary>
    /// The selected slot; 0 means that no placed piece is selected, as after Clear.
    /// </summary>
    public int listIndex;
    /// <summary>
    /// The index of the last slot used. Gaps count too: Remove does not lower it, so it is not the
    /// number of pieces still standing.
    /// </summary>
    public int pointInt;
    public GameObject?[] lists = new GameObject?[SlotCount];
    public Transform? point;
    /// <summary>
    /// The append point: its x is where the next appended piece is measured from, and it must move
    /// with every change in the track's length.
    /// </summary>
    public Transform? kinematicPoint;
    public GameObject? cam;
    public GameObject? levelDesignPanel;
    public bool camMoveToPlayerAtStart, camMove, camMoveForward, camMoveBridge, camMoveGravity, camMoveMoving;

    /// <summary>The piece template of each palette tag.</summary>
    public readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);

    /// <summary>The furthest campaign level reached, read at start; decides the locks.</summary>
    public int reachedLevel;

    /// <summary>Told after every change to the player's level (placing, removing, raising, lowering).</summary>
    public event Action? Changed;

    /// <summary>The text of the last refusal.</summary>
    public string LastMessage { get; private set; } = "";

    /// <summary>Told of every refusal with its message.</summary>
    public event Action<string>? Refused;

    /// <summary>Where designs are kept; each change to the level is saved there.</summary>
    public DesignLibrary? library;
    /// <summary>The kept design being edited, or null before the first change.</summary>
    public string? designId;
    public string designName = "";
    /// <summary>
    /// True while Open replays a kept design, so that the replayed steps are not saved.
    /// </summary>
    bool _restoring;

    public override void Awake()
    {
        Instance = this;
        Changed += AutoSave;
    }

    public override void Start()
    {
        // Points that were assigned beforehand are kept, but the lines below move them to the
        // start all the same.
        point ??= new GameObject("Point").Transform;
        kinematicPoint ??= new GameObject("KinematicPoint").Transform;
        point.Position = StartPoint;
        // Pieces must be placed, and designs opened, only after this has run: it resets the append
        // point under pieces already laid, and the line below reads the progress that Place checks
        // locks against.
        kinematicPoint.Position = StartPoint;
        reachedLevel = Prefs.GetInt(PrefKeys.ReachedLevel);

        var account = Host.Account;
        string name = account.UserName;
        if (userNameText != null)
            userNameText.Text = account.IsSignedIn ? "Get Creative " + account.UserName + " !" : "Get Creative !";
        StartCoroutine(usernameHide());
        subjectProgress = name + "Started playing Level Design Mode !";
        SendProgress();
    }

    IEnumerator usernameHide()
    {
        yield return new WaitForSeconds(GreetingSeconds);
        if (userNameText != null) userNameText.Text = "";
    }

    /// <summary>The start report: sent whether or not the player is online or signed in.</summary>
    public void SendProgress() => Host.WebForms.Post(WebForm.EditorStart(Host.Settings), subjectProgress);

    public override void Update()
    {
        if (internetText != null)
        {
            bool online = Host.Platform.IsInternetReachable;
            internetText.Text = online ? "" : NoInternet;
            internetText.Color = Red;
        }
        // The finish follows the append point along x alone, so it stands at the end of the track
        // after every placing, removal or clearing.
        if (finishObject.IsAlive() && kinematicPoint != null)
        {
            var f = finishObject!.Transform.Position;
            finishObject.Transform.Position = new Vector3(kinematicPoint.Position.X, f.Y, f.Z);
        }
        // These arrays are refilled each frame by a search on tags, so they can trail a placing or
        // removal by a frame; the switch to test play and back walks lists instead.
        shortUpObject = GameObject.FindGameObjectsWithTag("ShortUp");
        shortDownObject = GameObject.FindGameObjectsWithTag("ShortDown");
        shortDownSpikeObject = GameObject.FindGameObjectsWithTag("ShortDownSpike");
        shortUpSpikeObject = GameObject.FindGameObjectsWithTag("ShortUpSpike");
        longUpObject = GameObject.FindGameObjectsWithTag("LongUp");
        selfGroundObject = GameObject.FindGameObjectsWithTag("SelfGround");
        rotateGroundObject = GameObject.FindGameObjectsWithTag("RotateGround");
        if (point != null) point.Position = new Vector3(SlotX(listIndex), 0f, 0f);
        MoveCamera(Time.DeltaTime);
        // The controls appear with the first placed piece and are not hidden again here, even
        // after the track is cleared.
        if (pointInt > 0 && controls != null && !controls.ActiveSelf) controls.SetActive(true);
    }

    // ---- queries ----

    public GameObject? Slot(int i) => i >= 0 && i < lists.Length && lists[i].IsAlive() ? lists[i] : null;
    public string? SlotTag(int i) => Slot(i)?.Tag;
    /// <summary>
    /// A slot with no live object counts as x 0, so the camera and point fall back to the track's
    /// origin instead of failing.
    /// </summary>
    float SlotX(int i) => Slot(i)?.Transform.Position.X ?? 0f;
    public float AppendX => kinematicPoint?.Position.X ?? StartPoint.X;
    /// <summary>
    /// A gap is recognised by name alone, so a placeholder must keep the name Remove gives it, or
    /// Place will append instead of filling.
    /// </summary>
    public static bool IsEmptied(GameObject? g) => g.IsAlive() && g!.Name == EmptyName;

    // ---- camera ----

    void MoveCamera(float dt)
    {
        if (!cam.IsAlive()) return;
        // The flags below are tried in order and the first one set wins, so several may be on at
        // once. With the selected piece at x 30, camMoveGravity aims for x 44, z -15;
        // camMoveToPlayerAtStart counts only when the other five are off.
        float sel = SlotX(listIndex);
        (float x, float z, float speed)? target =
            camMove ? (sel, -7f, CameraSpeed)
            : camMoveForward ? (AppendX - 2f, -7f, CameraSpeed)
            : camMoveGravity ? (sel + 14f, -15f, CameraSpeed)
            : camMoveBridge ? (sel + 2f, -7f, CameraSpeed)
            : camMoveMoving ? (sel + 5f, -10f, CameraSpeed)
            : camMoveToPlayerAtStart ? (-2f, -7f, CameraToStartSpeed)
            : null;
        // With no flag set there is no target and the camera stays where it is.
        if (target is not var (tx, tz, sp)) return;
        var p = cam!.Transform.Position;
        // Height is left alone, and speed is per second: at 30 and a frame of 0.02 seconds the
        // camera moves up to 0.6 units.
        cam.Transform.Position = MathX.MoveTowards(p, new Vector3(tx, p.Y, tz), sp * dt);
    }

    /// <summary>
    /// Assigns all five palette flags together, so an earlier mode cannot linger. Follow has two
    /// forms: after a fill the camera looks at the selected piece, after an append at the end of
    /// the track; the other modes ignore afterFill.
    /// </summary>
    void SetCamera(PaletteCamera mode, bool afterFill)
    {
        camMove = mode == PaletteCamera.Follow && afterFill;
        camMoveForward = mode == PaletteCamera.Follow && !afterFill;
        camMoveBridge = mode == PaletteCamera.Bridge;
        camMoveGravity = mode == PaletteCamera.Wide;
        camMoveMoving = mode == PaletteCamera.Moving;
    }

    // ---- messages ----

    public void ShowMessage(string text)
    {
        LastMessage = text;
        Refused?.Invoke(text);
        if (spawnOnceText != null) spawnOnceText.Text = text;
        StartCoroutine(SpawnOnce());
    }

    /// <summary>The message panel: shown at once, hidden 1.5 seconds after each refusal.</summary>
    public IEnumerator SpawnOnce()
    {
        spawnOncePanel?.SetActive(true);
        yield return new WaitForSeconds(MessageSeconds);
        spawnOncePanel?.SetActive(false);
    }

    // ---- palette ----

    public void levelDesign()
    {
        // At the limit the palette does not open from here even when there are gaps, since
        // pointInt counts them; Remove opens the palette itself.
        if (pointInt >= PalettePieces.MaxPieces) { ShowMessage(NoMorePieces); return; }
        levelDesignPanel?.SetActive(!levelDesignPanel.ActiveSelf);
    }

    /// <summary>The palette handler of a piece: placing it by the palette's rules.</summary>
    public void Place(string tag)
    {
        var piece = PalettePieces.ByTag(tag);
        if (piece == null) { Log.Warn($"level design: no palette piece {Log.Value(tag)}"); return; }
        if (!piece.UnlockedAt(reachedLevel)) { ShowMessage(piece.LockMessage ?? ""); return; }
        if (piece.Limit == PaletteLimit.OncePerLevel && Enumerable.Range(0, SlotCount).Any(i => SlotTag(i) == tag))
        { ShowMessage(piece.LimitMessage ?? ""); return; }
        if (piece.Limit == PaletteLimit.NotTwiceInARow && SlotTag(pointInt) == tag) { ShowMessage(piece.LimitMessage ?? ""); return; }

        // A selected gap decides the whole course: the piece goes into that slot and pointInt
        // stays, otherwise it is appended after pointInt wherever the selection is.
        bool fill = IsEmptied(Slot(listIndex));
        // A filled gap has neighbours on both sides, so both are compared; an append has just the
        // last slot to compare with.
        if (fill && piece.Limit == PaletteLimit.NotTwiceInARow && (SlotTag(listIndex - 1) == tag || SlotTag(listIndex + 1) == tag))
        { ShowMessage(piece.LimitMessage ?? ""); return; }
        // Only an append can run into the limit, because a gap's slot is already counted in
        // pointInt.
        if (!fill && pointInt >= PalettePieces.MaxPieces) { ShowMessage(NoMorePieces); return; }
        if (!templates.TryGetValue(tag, out var template) || !template.IsAlive())
        { Log.Warn($"level design: no template for {tag}"); return; }

        // The anchor is where the piece begins to count along x, and the piece itself stands Dx
        // beyond it: with anchor 20 and a Dx of 2 it is made at x 22.
        float anchor = fill ? SlotX(listIndex) : AppendX;
        var made = Spawn(template, new Vector3(anchor + piece.Dx, piece.Y, 0f), template.Transform.Rotation);
        if (fill)
        {
            lists[listIndex] = made;
            // Everything beyond the new piece makes room by FillShift, and the append point goes
            // along. The new piece is left out so that it stays on its anchor.
            ShiftAfter(made.Transform.Position.X, piece.FillShift, except: made);
        }
        else
        {
            // Stored at pointInt + 1 before the count rises; the new piece then becomes both the
            // last and the selected one, which Open relies on when it sets heights.
            lists[pointInt + 1] = made;
            MoveAppend(piece.Length);
            pointInt += 1;
            listIndex = pointInt;
        }
        SetCamera(piece.Camera, fill);
        levelDesignPanel?.SetActive(false);
        Highlight();
        // Comes last because AutoSave runs inside this call and reads the slots and pointInt,
        // which must already be final.
        Changed?.Invoke();
    }

    static GameObject Spawn(GameObject template, Vector3 at, Quaternion rotation)
    {
        var g = GameObject.Instantiate(template, at, rotation);
        // A copy of a hidden template must show.
        if (!g.ActiveSelf) g.SetActive(true);
        return g;
    }

    void MoveAppend(float by)
    {
        if (kinematicPoint != null) kinematicPoint.Position += new Vector3(by, 0f, 0f);
    }

    void ShiftAfter(float x, float by, GameObject? except = null)
    {
        if (by == 0f) { return; }
        // Slots are picked by their x and not by index; one standing exactly at x does not move.
        for (int i = 0; i < SlotCount; i++)
        {
            var g = Slot(i);
            if (g == null || g == except) continue;
            if (g.Transform.Position.X > x) g.Transform.Position += new Vector3(by, 0f, 0f);
        }
        // The track's end moves with the slots, so the next append neither overlaps the last piece
        // nor leaves a hole.
        MoveAppend(by);
    }

    void Highlight()
    {
        // All markers are switched off first, so that one selection at most shows, whichever slot
        // was selected before.
        for (int i = 0; i < SlotCount; i++) SetSelected(Slot(i), false);
        SetSelected(Slot(listIndex), true);
    }

    static void SetSelected(GameObject? g, bool on)
    {
        if (g == null) return;
        foreach (var part in g.SelfAndDescendants())
            if (part.Name == SelectedMaterialName) part.SetActive(on);
    }

    // ---- selecting ----

    void Tint(int i, Color c)
    {
        if (i < upDownButtons.Length && upDownButtons[i] != null) upDownButtons[i]!.Color = c;
    }

    public void leftClick() => Select(-1);
    public void rightClick() => Select(+1);

    void Select(int step)
    {
        Tint(1, White);
        Tint(2, White);
        // The selection stays within 1 to pointInt: with 5 pieces, left is refused at slot 1 and
        // right at slot 5. The refused side's button turns red and the other white.
        bool refused = step < 0 ? listIndex < 2 : listIndex >= pointInt;
        if (refused)
        {
            Tint(step < 0 ? 4 : 3, Red);
            Tint(step < 0 ? 3 : 4, White);
            return;
        }
        Tint(3, White);
        Tint(4, White);
        SetCamera(PaletteCamera.Follow, afterFill: true);
        listIndex += step;
        Highlight();
        switch (SlotTag(listIndex))
        {
            // Long or moving pieces need a wider view, so these cases replace the Follow mode set
            // above.
            case "Gravity" or "SwipeGround" or "JumpGround": SetCamera(PaletteCamera.Wide, true); break;
            case "BridgesDown" or "BridgesUp": SetCamera(PaletteCamera.Bridge, true); break;
            case "MovingGround" or "Vent": SetCamera(PaletteCamera.Moving, true); break;
        }
    }

    // ---- raise and lower ----

    /// <summary>The heights a piece of this tag may take in the editor, or null when it never moves.</summary>
    public static (float min, float max)? HeightRange(string? tag) => tag switch
    {
        "ShortUp" or "LongUp" or "ShortUpSpike" => (-1f, 0f),
        "ShortDown" or "ShortDownSpike" => (0f, 1f),
        "Vent" or "MovingGround" or "SimpleGround" or "BridgesUp" or "BridgesDown" or "JumpGround" or "Tube" or "RotateGround" => (-1f, 1f),
        _ => null,
    };

    /// <summary>
    /// These tags have no HeightRange either, but are tested first so that both buttons turn red;
    /// other tags without a range are passed over with no sign.
    /// </summary>
    static bool NeverMoves(string? tag) => tag is "SelfGround" or "SwipeGround" or "Gravity";

    public void upClick() => Raise(+1);
    public void downClick() => Raise(-1);

    void Raise(int dir)
    {
        var g = Slot(listIndex);
        if (g == null) return;
        if (NeverMoves(g.Tag)) { Tint(1, Red); Tint(2, Red); return; }
        if (HeightRange(g.Tag) is not var (min, max)) return;
        float y = g.Transform.Position.Y;
        // A ShortUp at 0 is refused upward, as its range is -1 to 0, but may go down to -1 and
        // back. This keeps tap pieces at the heights DesignPlatforms.OnTap answers to: -1 or 0 for
        // up pieces, 0 or 1 for down pieces.
        bool allowed = dir > 0 ? y < max : y > min;
        if (!allowed) { Tint(dir > 0 ? 1 : 2, Red); return; }
        // The step is exactly one unit because OnTap compares heights with ==, so a fractional
        // height would leave a tap piece deaf to taps.
        g.Transform.Position += new Vector3(0f, dir, 0f);
        Tint(1, White);
        Tint(2, White);
        Changed?.Invoke();
    }

    // ---- remove ----

    /// <summary>Where a removed piece's placeholder goes (from the piece's x: back to its anchor) and how far later slots move back.</summary>
    public static (float placeholderDx, float shift) RemoveOffsets(string? tag)
    {
        var piece = PalettePieces.ByTag(tag);
        if (piece == null || piece.FillShift == 0f) return (0f, 0f);
        // Undoes a fill. With a Dx of 2 and a FillShift of 4, a piece at x 22 leaves its
        // placeholder at 20 and later slots move back by 4.
        return (-piece.Dx, -piece.FillShift);
    }

    public void Remove()
    {
        var g = Slot(listIndex);
        // Slot 0 can't be removed, and without a placeholder to put in its place nothing is
        // removed at all.
        if (g == null || listIndex == 0 || emptyObject == null) return;
        var (dx, shift) = RemoveOffsets(g.Tag);
        // The placeholder lies at height 0 whatever the piece's height was, and its x becomes the
        // anchor for the piece that fills it.
        var at = new Vector3(g.Transform.Position.X + dx, 0f, 0f);
        var rotation = g.Transform.Rotation;
        lists[listIndex] = null;
        GameObject.Destroy(g);
        var empty = Spawn(emptyObject, at, rotation);
        empty.Name = EmptyName;
        lists[listIndex] = empty;
        // Opened so that the gap, which stays selected, can be filled at once.
        levelDesignPanel?.SetActive(true);
        if (shift != 0f) ShiftAfter(at.X, shift, except: empty);
        Changed?.Invoke();
    }

    // ---- test play ----

    public void Confirm()
    {
        camMoveToPlayerAtStart = true;
        gameStarts = true;
        // These five outrank camMoveToPlayerAtStart in MoveCamera, so they must be off for the
        // camera to travel to the start.
        camMove = camMoveForward = camMoveBridge = camMoveGravity = camMoveMoving = false;
        StartCoroutine(disableCameraToPlayer());
        for (int i = 0; i < SlotCount; i++) SetSelected(Slot(i), false);
        changeButton?.SetActive(true);
        bool repeat = changeLevelBool;
        if (repeat) changeLevelBool = false;
        gamePlayPanel?.SetActive(false);
        if (editingWaits != null) editingWaits.Enabled = false;
        playerObject?.SetActive(true);
        SetFollow(true);
        // Since Update ties the finish to this point, the finish stands one unit nearer in test
        // play: 39 for an append point at 40. ChangeLevel adds the unit back.
        if (kinematicPoint != null) kinematicPoint.Position = new Vector3(kinematicPoint.Position.X - 1f, kinematicPoint.Position.Y, 0f);

        for (int i = 1; i < SlotCount; i++)
        {
            var g = Slot(i);
            if (g == null) continue;
            switch (g.Tag)
            {
                // The copy must go back into the slot, because Fresh destroys the object that the
                // slot held.
                case "Gravity": lists[i] = Fresh(g, "Gravity"); break;
                case "Tube" when repeat: SetBehaviour<ShrinkBall>(g, true); break;
                default: DesignPieces.Switch(g, true); break;
            }
        }
        foreach (var g in TapPieces())
            if (g.GetComponent<DesignPlatforms>() is { } d)
            {
                // DesignPlatforms records its home just once, so on a later test play a piece
                // raised or lowered since then would return to its old height without this.
                if (repeat) d.homePosition = g.Transform.Position;
                d.Enabled = true;
            }
        foreach (var g in PlacedWithTag("RotateGround"))
            if (g.GetComponent<GroundRotate>() is { } r) { r.Enabled = true; r.move = false; }
        foreach (var g in PlacedWithTag("SelfGround"))
        {
            if (g.GetComponent<DesignPlatforms>() is { } d) d.Enabled = true;
            // The height is drawn anew at each switch, in both directions, so a self-moving ground
            // has no fixed height of its own.
            g.Transform.Position = new Vector3(g.Transform.Position.X, DesignPlatforms.RandomSelfHeight(), 0f);
        }
    }

    public void ChangeLevel()
    {
        if (playerObject.IsAlive()) playerObject!.Transform.LocalScale = Balls.TriggerReactions.NormalScale;
        camMoveToPlayerAtStart = true;
        StartCoroutine(disableCameraToPlayer());
        SetSelected(Slot(listIndex), true);
        changeButton?.SetActive(false);
        changeLevelBool = true;
        if (PlayerLevelDesign.Instance is { } ball) ball.transformposition = true;
        gamePlayPanel?.SetActive(true);
        if (editingWaits != null) editingWaits.Enabled = true;
        // camMove is tried first in MoveCamera, so the camera goes back to the selected piece.
        camMove = camMoveForward = true;
        playerObject?.SetActive(false);
        SetFollow(false);
        if (kinematicPoint != null) kinematicPoint.Position = new Vector3(kinematicPoint.Position.X + 1f, kinematicPoint.Position.Y, 0f);

        for (int i = 1; i < SlotCount; i++)
        {
            var g = Slot(i);
            if (g == null) continue;
            switch (g.Tag)
            {
                case "Gravity": lists[i] = Fresh(g, "Gravity"); break;
                default: DesignPieces.Switch(g, false); break;
            }
        }
        foreach (var g in TapPieces())
            if (g.GetComponent<DesignPlatforms>() is { } d)
            {
                d.Enabled = false;
                // Puts tapped pieces back at their placed height, so that editing and the next
                // save work from that and not from where a tap left them.
                g.Transform.Position = d.homePosition;
                // Otherwise a slide cut short here would carry on when the piece is enabled again.
                d.move0 = d.move1 = false;
            }
        foreach (var g in PlacedWithTag("RotateGround"))
            if (g.GetComponent<GroundRotate>() is { } r) { r.Enabled = false; r.move = true; }
        foreach (var g in PlacedWithTag("SelfGround"))
        {
            if (g.GetComponent<DesignPlatforms>() is { } d) d.Enabled = false;
            g.Transform.Position = new Vector3(g.Transform.Position.X, DesignPlatforms.RandomSelfHeight(), 0f);
        }
    }

    /// <summary>A fresh copy of the template of <paramref name="tag"/> in place of a piece: a used piece comes back whole.</summary>
    public GameObject Fresh(GameObject old, string tag)
    {
        // Without a live template the old piece is returned untouched, so the caller can store the
        // result in either case.
        if (!templates.TryGetValue(tag, out var template) || !template.IsAlive()) return old;
        var made = Spawn(template, old.Transform.Position, old.Transform.Rotation);
        GameObject.Destroy(old);
        return made;
    }

    public static readonly string[] TapTags = { "ShortUp", "ShortUpSpike", "ShortDown", "ShortDownSpike", "LongUp" };

    /// <summary>
    /// Copied to a list before use, so the caller's loop does not depend on later changes to the
    /// slots.
    /// </summary>
    IEnumerable<GameObject> TapPieces() =>
        Enumerable.Range(1, SlotCount - 1).Select(Slot).OfType<GameObject>().Where(g => Array.IndexOf(TapTags, g.Tag) >= 0).ToList();

    IEnumerable<GameObject> PlacedWithTag(string tag) =>
        Enumerable.Range(1, SlotCount - 1).Select(Slot).OfType<GameObject>().Where(g => g.Tag == tag).ToList();

    static void SetBehaviour<T>(GameObject g, bool on) where T : Behaviour
    {
        foreach (var b in g.GetComponentsInChildren<T>(true)) b.Enabled = on;
    }

    void SetFollow(bool on)
    {
        if (!cam.IsAlive()) return;
        if (cam!.GetComponent<CameraFollow>() is { } f) { f.Enabled = on; f.moveCam = on; }
    }

    public IEnumerator disableCameraToPlayer()
    {
        yield return new WaitForSeconds(CameraToStartSeconds);
        camMoveToPlayerAtStart = false;
    }

    public void MenuClick() => Scenes.Load(SceneNames.MainMenu);

    // ---- kept designs ----

    /// <summary>The placed slots as kept: each piece's tag ("Empty" for a gap) and whole height.</summary>
    public List<(string Tag, int Height)> Snapshot()
    {
        var pieces = new List<(string, int)>();
        for (int i = 1; i <= pointInt; i++)
        {
            var g = Slot(i);
            if (g == null) continue;
            // Gaps are kept as entries of their own, so that reopening brings back the same slot
            // order; x is left out because Place works it out again.
            pieces.Add((IsEmptied(g) ? "Empty" : g.Tag, LevelReport.Height(g.Transform.Position.Y)));
        }
        return pieces;
    }

    /// <summary>Whether the editor is editing (not test-playing), so the level may be swapped.</summary>
    public bool Editing => !(playerObject.IsAlive() && playerObject!.ActiveSelf);

    void AutoSave()
    {
        // During Open, designId still names the design edited before, so saving then would
        // overwrite it with a half-built copy of another.
        if (_restoring || library == null) return;
        if (designId == null)
        {
            designId = library.NewId();
            // The id stays null here, so the next change asks for one again.
            if (designId == null) { Log.Warn("level design: no room to keep this design"); return; }
            // The first six characters of the id are skipped and the rest must be digits; parsing
            // drops leading zeros, so 007 gives "My level 7".
            if (designName.Length == 0) designName = "My level " + int.Parse(designId[6..], System.Globalization.CultureInfo.InvariantCulture);
        }
        library.Save(new SavedDesign(designId, designName, Snapshot()));
    }

    /// <summary>Empties the track back to the bare start platform; the next change starts a new kept design.</summary>
    public void NewDesign()
    {
        if (!Editing) return;
        // Clear does not raise Changed, so the design just left keeps its saved pieces instead of
        // being overwritten by an empty track.
        Clear();
        designId = null;
        designName = "";
    }

    void Clear()
    {
        for (int i = 1; i < SlotCount; i++)
        {
            if (lists[i].IsAlive()) GameObject.Destroy(lists[i]);
            lists[i] = DesignPieces.Unused(i);
        }
        // The append point and both indexes must be reset together, or the next piece would land
        // far down the track or in the wrong slot.
        if (kinematicPoint != null) kinematicPoint.Position = StartPoint;
        pointInt = 0;
        listIndex = 0;
        levelDesignPanel?.SetActive(false);
    }

    /// <summary>Lays a kept design out again through the palette's own steps; pieces the rules now refuse are left out.</summary>
    public void Open(SavedDesign design)
    {
        if (!Editing) return;
        Clear();
        _restoring = true;
        try
        {
            foreach (var (tag, height) in design.Pieces)
            {
                // Place reports a refusal by message only, so an unchanged pointInt is how the
                // loop learns that the piece was not laid.
                int before = pointInt;
                if (tag == "Empty")
                {
                    Place("SimpleGround");
                    // A gap is rebuilt by laying a piece and removing it. Had the piece been
                    // refused, Remove would take away whatever is selected instead.
                    if (pointInt > before) Remove();
                    // Off the gap, so the next kept piece is appended rather than filling it.
                    listIndex = 0;
                    continue;
                }
                Place(tag);
                if (pointInt == before) { Log.Warn($"level design: kept piece {tag} left out"); continue; }
                // The clicks act on the selected slot, which is the piece just appended. A refused
                // click changes nothing, so the count of four ends the loop when the kept height
                // is out of range; the widest range, -1 to 1, needs two steps.
                for (int n = 0; n < 4 && LevelReport.Height(Slot(pointInt)!.Transform.Position.Y) < height; n++) upClick();
                for (int n = 0; n < 4 && LevelReport.Height(Slot(pointInt)!.Transform.Position.Y) > height; n++) downClick();
            }
        }
        finally { _restoring = false; }
        levelDesignPanel?.SetActive(false);
        // Set only after the replay, so changes from here on are saved under this id; pieces left
        // out stay in the kept design until the next change is saved.
        designId = design.Id;
        designName = design.Name;
        SetCamera(PaletteCamera.Follow, afterFill: false);
    }
}
