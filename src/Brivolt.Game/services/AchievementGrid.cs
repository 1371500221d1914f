using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Services;

/// <summary>
/// Lays the achievement cards out for the window's shape: five columns on a wide window, four larger
/// ones with larger type where a squarer window leaves room below, so the text stays readable at 4:3.
/// </summary>
public class AchievementGrid : Behaviour
{
    /// <summary>One shape of the grid, in reference pixels from the screen's centre.</summary>
    public sealed record Shape(int Columns, Vector2 Card, Vector2 Step, float FirstRowY, float NameSize, float DescriptionSize, float DateSize);

    public static readonly Shape Wide = new(5, new Vector2(234, 96), new Vector2(246, 104), 126, 22, 16, 15);
    public static readonly Shape Tall = new(4, new Vector2(300, 100), new Vector2(310, 108), 244, 24, 18, 15);
    /// <summary>The canvas height, in reference pixels, from which the taller grid fits under the tabs.</summary>
    const float TallFrom = 940f;

    public GameObject[] cards = [];
    Shape? _applied;

    public override void Start() => Fit();
    public override void Update() => Fit();

    void Fit()
    {
        if (cards.Length == 0) return;
        var canvas = GetComponent<UiElement>()?.Canvas;
        float scale = canvas?.ScaleFor(Screen.Width, Screen.Height) ?? 1f;
        var shape = scale > 0 && Screen.Height / scale >= TallFrom ? Tall : Wide;
        if (shape == _applied) return;
        _applied = shape;
        Apply(cards, shape);
    }

    public static void Apply(GameObject[] cards, Shape s)
    {
        int rows = (cards.Length + s.Columns - 1) / s.Columns;
        for (int i = 0; i < cards.Length; i++)
        {
            int col = i % s.Columns, row = i / s.Columns;
            // A short last row stands in the middle, under the full rows.
            int inRow = row == rows - 1 ? cards.Length - row * s.Columns : s.Columns;
            float x = (col - (inRow - 1) / 2f) * s.Step.X;
            var image = cards[i].GetComponent<UiImage>()!;
            image.Position = new Vector2(x, s.FirstRowY - row * s.Step.Y);
            image.Size = s.Card;
            float inner = s.Card.X - 14;
            foreach (var t in cards[i].GetComponentsInChildren<UiText>())
            {
                if (t.GameObject.Name.EndsWith("Name")) { t.FontSize = s.NameSize; t.Size = new Vector2(inner, s.NameSize + 6); t.Position = new Vector2(0, -8 - s.NameSize / 2); }
                else if (t.GameObject.Name.EndsWith("Description")) { t.FontSize = s.DescriptionSize; t.Size = new Vector2(inner, s.DescriptionSize * 2.4f); t.Position = new Vector2(0, -4); }
                else if (t.GameObject.Name.EndsWith("Date")) { t.FontSize = s.DateSize; t.Size = new Vector2(inner, s.DateSize + 6); t.Position = new Vector2(0, 6 + s.DateSize / 2); }
            }
        }
    }
}
