/*
 * Places its children again in each LateUpdate, so one that is hidden, shown or removed shifts
 * those after it without any call.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>Lays its shown children out in rows of equal cells from the top left, centred in its rectangle.</summary>
public sealed class UiGrid : Behaviour
{
    /// <summary>
    /// Must be at least 1: the column and row are found by dividing by it.
    /// </summary>
    public int Columns { get; set; } = 3;
    public Vector2 Cell { get; set; } = new(230, 230);
    public float Spacing { get; set; } = 14;

    protected override void LateUpdate()
    {
        var children = Transform.Children;
        var shown = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.IsGone || !child.GameObject.ActiveSelf) continue;
            var rect = child.GameObject.GetComponent<RectTransform>();
            if (rect is null) continue;
            // Counts placed children only, so skipped ones leave no hole.
            var col = shown % Columns;
            var row = shown / Columns;
            var width = Columns * Cell.X + (Columns - 1) * Spacing;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            // With the defaults a row is 718 wide: centres at x -244, 0 and 244, the first row at
            // y -115, the second at -359.
            rect.AnchoredPosition = new Vector2(-width / 2 + Cell.X / 2 + col * (Cell.X + Spacing), -Cell.Y / 2 - row * (Cell.Y + Spacing));
            shown++;
        }
    }
}
