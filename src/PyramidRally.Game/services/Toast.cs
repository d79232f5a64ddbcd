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
        var go = Ui.Element(canvas.Transform, "Toast", new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(860, 150));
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
