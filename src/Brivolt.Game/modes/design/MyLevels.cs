using System.Numerics;
using Brivolt.Engine;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Modes.Design;

/// <summary>The "My levels" panel: the kept designs to open or delete, the open one's name to change, a new empty level.</summary>
public class MyLevels : Behaviour
{
    public const int Rows = 6;

    public GameObject? panel;
    public GameObject? list;
    public UiInputField? nameField;
    public UiText? emptyText;
    readonly List<GameObject> _rows = new();

    LevelDesign? Editor => LevelDesign.Instance;

    public void Toggle()
    {
        if (panel == null) return;
        bool show = !panel.ActiveSelf;
        panel.SetActive(show);
        if (show) Refresh();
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
        var designs = editor.library.All();
        if (emptyText != null) emptyText.Text = designs.Count == 0 ? "Your levels appear here once you place a piece." : "";
        for (int i = 0; i < Math.Min(Rows, designs.Count); i++)
        {
            var d = designs[i];
            var row = new GameObject("MyLevelRow" + i, list.Transform);
            var img = row.AddComponent<UiImage>();
            img.Position = new Vector2(0, 100 - i * 62);
            img.Size = new Vector2(760, 54);
            img.Color = d.Id == editor.designId ? Color.Hex(0x2F4A78) : PanelLight;
            img.CornerRadius = 14;
            string label = (d.Name.Length > 0 ? d.Name : d.Id) + "  ·  " + d.Pieces.Count + (d.Pieces.Count == 1 ? " piece" : " pieces");
            Text("MyLevelName" + i, row, label, new Vector2(-130, 0), new Vector2(480, 46), 24, Body, align: TextAlign.Left);
            Button("MyLevelOpen" + i, row, "Open", new Vector2(210, 0), new Vector2(130, 46), Go, () => OpenDesign(d.Id), labelSize: 22);
            Button("MyLevelDelete" + i, row, "Delete", new Vector2(320, 0), new Vector2(90, 46), Danger, () => DeleteDesign(d.Id), labelSize: 20);
            _rows.Add(row);
        }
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
