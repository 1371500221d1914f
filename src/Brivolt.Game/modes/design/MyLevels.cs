using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Levels;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Modes.Design;

/// <summary>
/// The "My levels" panel: the kept designs to play, open or delete, the open one's name to change, a new empty level.
/// A file that cannot be read is listed with its problem and left alone.
/// </summary>
public class MyLevels : Behaviour
{
    public const int Rows = 6;

    public GameObject? panel;
    public GameObject? list;
    public UiInputField? nameField;
    public UiText? emptyText;
    /// <summary>Why the last Play did not start, or "".</summary>
    public UiText? problemText;
    readonly List<GameObject> _rows = new();
    bool _arrived;

    LevelDesign? Editor => LevelDesign.Instance;

    public void Toggle()
    {
        if (panel == null) return;
        bool show = !panel.ActiveSelf;
        panel.SetActive(show);
        if (show) Refresh();
    }

    public override void Update()
    {
        // Back from playing a kept level: it is on the track again and the list is open, once the editor has started.
        if (_arrived || Editor is not { kinematicPoint: not null } editor) return;
        _arrived = true;
        if (DesignRun.TakeReopen() is not { } id || editor.library?.Load(id) is not { } d) return;
        editor.Open(d);
        panel?.SetActive(true);
        Refresh();
    }

    /// <summary>Rebuilds the list from the data folder, newest first.</summary>
    public void Refresh()
    {
        foreach (var r in _rows) GameObject.Destroy(r);
        _rows.Clear();
        var editor = Editor;
        if (editor?.library == null || list == null) return;
        if (nameField != null)
        {
            // Empty, showing the present name, so a new one is typed rather than added to the old.
            nameField.Text = "";
            nameField.Placeholder = editor.designName.Length > 0 ? editor.designName : "Name of this level";
        }
        var listed = editor.library.List();
        if (emptyText != null) emptyText.Text = listed.Count == 0 ? "Your levels appear here once you place a piece." : "";
        for (int i = 0; i < Math.Min(Rows, listed.Count); i++)
        {
            var entry = listed[i];
            var row = new GameObject("MyLevelRow" + i, list.Transform);
            var img = row.AddComponent<UiImage>();
            img.Position = new Vector2(0, 100 - i * 62);
            img.Size = new Vector2(760, 54);
            img.Color = entry.Id == editor.designId ? Color.Hex(0x2F4A78) : PanelLight;
            img.CornerRadius = 14;
            _rows.Add(row);
            if (entry.Design is not { } d)
            {
                var bad = Text("MyLevelName" + i, row, $"{entry.Id} cannot be read ({entry.Problem}); the file is kept as it is.",
                    Vector2.Zero, new Vector2(740, 46), 18, Danger, align: TextAlign.Left);
                bad.Wrap = true;
                continue;
            }
            string label = (d.Name.Length > 0 ? d.Name : d.Id) + "  ·  " + d.Pieces.Count + (d.Pieces.Count == 1 ? " piece" : " pieces");
            Text("MyLevelName" + i, row, label, new Vector2(-170, 0), new Vector2(400, 46), 24, Body, align: TextAlign.Left);
            Button("MyLevelPlay" + i, row, "Play", new Vector2(90, 0), new Vector2(120, 46), Accent, () => PlayDesign(d.Id), icon: "play", labelSize: 22);
            Button("MyLevelOpen" + i, row, "Open", new Vector2(215, 0), new Vector2(120, 46), Go, () => OpenDesign(d.Id), labelSize: 22);
            Button("MyLevelDelete" + i, row, "Delete", new Vector2(330, 0), new Vector2(90, 46), Danger, () => DeleteDesign(d.Id), labelSize: 20);
        }
    }

    /// <summary>Plays a kept level like a campaign level; a level its checks refuse says why and stays here.</summary>
    public void PlayDesign(string id)
    {
        var editor = Editor;
        if (editor?.library == null) return;
        LevelDocument level;
        try { level = editor.library.LevelOf(id); }
        catch (LevelFormatException e)
        {
            Log.Warn($"level design: {id} cannot be played: {e.Message}");
            if (problemText != null) problemText.Text = $"This level cannot be played: line {e.Problem.Line}: {e.Problem.What}";
            return;
        }
        if (problemText != null) problemText.Text = "";
        DesignRun.Choose(id, level);
        SceneChange.Close();
        StartCoroutine(SceneChange.LoadAfterDelay(DesignRun.SceneName));
    }

    public void OpenDesign(string id)
    {
        var editor = Editor;
        if (editor?.library?.Load(id) is not { } d || !editor.Editing) return;
        editor.Open(d);
        panel?.SetActive(false);
    }

    public void DeleteDesign(string id)
    {
        var editor = Editor;
        if (editor?.library == null) return;
        editor.library.Delete(id);
        // The open level stays on the track; its next change keeps it again under a new number.
        if (editor.designId == id) editor.designId = null;
        Refresh();
    }

    /// <summary>Gives the open level the typed name; an empty field keeps the name it has.</summary>
    public void RenameOpen()
    {
        var editor = Editor;
        if (editor == null || nameField == null) return;
        var name = DesignLibrary.CleanName(nameField.Text);
        if (name.Length == 0) return;
        editor.designName = name;
        if (editor.designId != null) editor.library?.Rename(editor.designId, editor.designName);
        Refresh();
    }

    public void NewLevel()
    {
        Editor?.NewDesign();
        panel?.SetActive(false);
    }
}
