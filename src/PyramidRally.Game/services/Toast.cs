using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Tweening;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content;
using PyramidRally.Game.Content.Scene;

namespace PyramidRally.Game;

/// <summary>A short message over everything ("Canvas/Toast") that fades out by itself and never takes a click.</summary>
public static class Toast
{
    public const float Shown = 1.6f;
    public const float FadeOut = 0.4f;

    /// <summary>The toast's size, and the heights (from the canvas's middle) it may stand at, in the order tried.</summary>
    public static readonly Vector2 Size = new(860, 150);
    private static readonly float[] s_heights = { -180, 200, -420, 440, -640, 680, 0, -860, 860 };

    /// <summary>The first height at which the toast covers no button on screen (the first one tried when none is free).</summary>
    public static float FreeHeight(GameObject canvas)
    {
        var buttons = canvas.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).Select(b => b.GetComponent<RectTransform>()?.DisplayedRect).OfType<UiRect>().ToList();
        var middle = (canvas.GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(1080, 1920)) / 2;
        foreach (var y in s_heights)
        {
            var r = new UiRect(middle.X - Size.X / 2, middle.Y + y - Size.Y / 2, Size.X, Size.Y);
            // A full-screen button (the reward to collect) lies under everything: only buttons smaller than the screen count.
            if (!buttons.Any(b => b.Width < middle.X * 2 - 1 && Overlaps(r, b))) return y;
        }
        return s_heights[0];
    }

    private static bool Overlaps(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Takes a toast off the screen at once (a screen opening over it: it would cover its buttons).</summary>
    public static void Hide()
    {
        var old = GameObject.Find("Canvas")?.Transform.Find("Toast");
        if (old is not null) EngineObject.DestroyImmediate(old.GameObject);
    }

    /// <summary>Shows the key's text in the current language, replacing a toast still on screen.</summary>
    public static GameObject? Show(TextId key, params string[] args)
    {
        var go = Show(GameTexts.Format(key, args));
        go?.Transform.Find("Text")?.GameObject.GetComponent<Text>()?.Show(key, args);
        return go;
    }

    /// <summary>Shows <paramref name="text"/> (already in the current language), replacing a toast still on screen.</summary>
    public static GameObject? Show(string text)
    {
        var canvas = GameObject.Find("Canvas");
        if (canvas is null) return null;
        var old = canvas.Transform.Find("Toast");
        if (old is not null) EngineObject.DestroyImmediate(old.GameObject);
        var go = Ui.Element(canvas.Transform, "Toast", new Vector2(0.5f, 0.5f), new Vector2(0, FreeHeight(canvas)), Size);
        Ui.AddImage(go, "UIImg/button", new Color(0.1f, 0.08f, 0.22f, 0.9f), raycast: false);
        var group = go.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var label = Ui.Element(go.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(820, 140));
        Ui.AddText(label, text, 50, Color.White);
        Tweens.Sequence(go).AppendInterval(Shown).Append(group.TweenFade(0f, FadeOut)).AppendCallback(() => EngineObject.Destroy(go));
        return go;
    }
}
