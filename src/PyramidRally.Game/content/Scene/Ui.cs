using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>Small helpers that build interface elements for the main scene and the row templates.</summary>
internal static class Ui
{
    public static readonly Color Ink = new(0.16f, 0.13f, 0.32f);
    public static readonly Color Accent = new(1f, 0.42f, 0.62f);
    public static readonly Color Sun = new(1f, 0.78f, 0.18f);
    public static readonly Color Sky = new(0.1f, 0.72f, 0.98f);
    public static readonly Color Mint = new(0.24f, 0.85f, 0.55f);
    public static readonly Color Dim = new(0.05f, 0.04f, 0.12f, 0.6f);

    public static Sprite? SpriteAt(string path) => Resources.Load<Sprite>(path);

    /// <summary>An element anchored at one point of its parent.</summary>
    public static GameObject Element(Transform? parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null) =>
        UiBuilder.Element(parent, name, anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), pos, size);

    /// <summary>An element covering its whole parent.</summary>
    public static GameObject Stretch(Transform parent, string name) => UiBuilder.Stretched(parent, name);

    /// <summary>
    /// Marks a part of the interface that only shows (the ranking, the name labels, the arrows): nothing in it takes a
    /// press, so presses pass through it and the pointer's walk of the interface does not go into it.
    /// </summary>
    public static void ShowOnly(GameObject go) => go.AddComponent<CanvasGroup>().BlocksRaycasts = false;

    public static Image AddImage(GameObject go, string? sprite, Color color, bool raycast = true)
    {
        Image image;
        if (sprite is not null && Content.Ui.ItemArt.Paints(sprite))
        {
            // The pictures of what the hub sells and offers are plain (never nine-sliced) and shown only in panels
            // opened later: painted when the image first shows, from this engine's resources.
            image = UiBuilder.AddImage(go, null, color);
            var resources = go.Engine.Resources;
            image.SetSpriteLater(() => resources.Load<Sprite>(sprite));
        }
        else image = UiBuilder.AddImage(go, sprite is null ? null : SpriteAt(sprite), color);
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text AddText(GameObject go, string value, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var text = UiBuilder.AddText(go, value, size, color, align);
        text.Bold = bold;
        return text;
    }

    /// <summary>A text in the current language that follows the language setting.</summary>
    public static Text AddText(GameObject go, TextId key, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true) =>
        AddText(go, "", size, color, align, bold).Show(key);

    /// <summary>
    /// The element that shows a group's symbol (its shape, so colour is never the only clue), white with a dark outline
    /// so it reads on every group colour.
    /// </summary>
    public static Text Symbol(Transform parent, Vector2 pos, float box, int size)
    {
        var go = Element(parent, GroupLook.SymbolName, new Vector2(0.5f, 0.5f), pos, new Vector2(box, box));
        var text = AddText(go, "", size, Color.White);
        text.OutlineColor = new Color(0.05f, 0.03f, 0.15f, 0.9f);
        text.OutlineWidth = 3;
        return text;
    }

    /// <summary>A label element filling its parent.</summary>
    public static Text Label(Transform parent, string name, TextId key, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter) =>
        Label(parent, name, "", size, color, align).Show(key);

    /// <summary>A label element filling its parent.</summary>
    public static Text Label(Transform parent, string name, string value, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Stretch(parent, name);
        return AddText(go, value, size, color, align);
    }

    /// <summary>A rounded button with a caption in the current language (and an optional icon on its left).</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, TextId caption, int fontSize, Action onClick, string? icon = null)
    {
        var button = Button(parent, name, anchor, pos, size, color, "", fontSize, onClick, icon);
        button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Show(caption);
        return button;
    }

    /// <summary>A rounded button with a caption (and an optional icon on its left).</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, string caption, int fontSize, Action onClick, string? icon = null)
    {
        var go = Element(parent, name, anchor, pos, size);
        AddImage(go, "UIImg/button", color);
        var button = go.AddComponent<Button>();
        button.AddListener(onClick);
        if (icon is not null)
        {
            var iconSize = MathF.Min(size.Y * 0.62f, 120);
            var ic = Element(go.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(size.Y * 0.5f + 10, 4), new Vector2(iconSize, iconSize));
            AddImage(ic, icon, Color.White, raycast: false);
            var label = Element(go.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(size.Y * 0.3f, 4), new Vector2(size.X - size.Y * 0.9f, size.Y));
            AddText(label, caption, fontSize, Color.White);
        }
        else
        {
            var label = Element(go.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 4), size);
            AddText(label, caption, fontSize, Color.White);
        }
        return button;
    }

    /// <summary>The diamonds balance as the hub shows it, for a screen that covers the hub's display.</summary>
    public static GameObject BalancePill(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var go = Element(parent, "Balance", anchor, pos, new Vector2(270, 90));
        AddImage(go, "UIImg/pill", new Color(0.14f, 0.11f, 0.3f, 0.95f), raycast: false);
        var icon = Element(go.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(80, 80));
        AddImage(icon, "UIImg/diamond", Color.White, raycast: false);
        var text = Element(go.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(38, 2), new Vector2(180, 80));
        var mirror = go.AddComponent<BalanceMirror>();
        mirror.m_text = AddText(text, "0", 50, Color.White);
        return go;
    }

    /// <summary>A square hub button: an icon over a short caption.</summary>
    public static Button IconButton(Transform parent, string name, Vector2 anchor, Vector2 pos, Color color, string icon, TextId caption, Action onClick)
    {
        var go = Element(parent, name, anchor, pos, new Vector2(190, 190));
        AddImage(go, "UIImg/button", color);
        var button = go.AddComponent<Button>();
        button.AddListener(onClick);
        var ic = Element(go.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(110, 110));
        AddImage(ic, icon, Color.White, raycast: false);
        var label = Element(go.Transform, "Text", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(190, 50));
        AddText(label, caption, 34, Color.White);
        return button;
    }
}
