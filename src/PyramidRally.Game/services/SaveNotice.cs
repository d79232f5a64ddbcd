using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content;
using PyramidRally.Game.Content.Scene;

namespace PyramidRally.Game;

/// <summary>
/// A small line at the top of the screen ("Canvas/SaveNotice") while progress is not reaching the disk (a full
/// disk, a folder that cannot be written); it goes as soon as a write lands again. It never takes a press.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string ObjectName = "SaveNotice";

    private PyramidRally.Engine.Storage.SaveProblem m_shown;
    private GameObject? m_label;

    /// <summary>Makes the notice's keeper, which lives across scene loads.</summary>
    public static void Install()
    {
        var go = new GameObject("SaveNoticeKeeper");
        go.AddComponent<SaveNotice>();
        PyramidRally.Engine.Engine.Current.DontDestroyOnLoad(go);
    }

    /// <summary>The text for a problem, or null when there is none.</summary>
    public static TextId? TextFor(PyramidRally.Engine.Storage.SaveProblem problem) => problem switch
    {
        PyramidRally.Engine.Storage.SaveProblem.DiskFull => TextId.SaveDiskFull,
        PyramidRally.Engine.Storage.SaveProblem.CannotWrite => TextId.SaveCannotWrite,
        _ => null,
    };

    protected override void LateUpdate()
    {
        var problem = Engine.Store.Problem;
        // A scene load takes the label with the old canvas.
        if (problem == m_shown && (problem == PyramidRally.Engine.Storage.SaveProblem.None || m_label.IsAlive())) return;
        if (m_label.IsAlive()) Destroy(m_label);
        m_label = null;
        m_shown = problem;
        var text = TextFor(problem);
        var canvas = GameObject.Find("Canvas");
        if (text is null || canvas is null) return;
        // Under the hub's title and the match's top bar, clear of both.
        var go = Ui.Element(canvas.Transform, ObjectName, new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(1000, 64));
        Ui.AddImage(go, "UIImg/button", new Color(0.45f, 0.08f, 0.12f, 0.92f), raycast: false);
        var group = go.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var label = Ui.Element(go.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(980, 60));
        Ui.AddText(label, text.Value, 34, Color.White);
        m_label = go;
    }
}
