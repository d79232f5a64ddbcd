using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// Sets the crown's model on the leader's name label, which is drawn over the scene and would otherwise hide it: on
/// the count bubble of a group without a name (the player's), on the name of one with a name, wherever the label
/// layout lifted the label to. The crown object itself stays where the ranking puts it; only the model moves, by the
/// world height that the label covers at the crown's distance.
/// </summary>
public sealed class CrownLift : Behaviour
{
    /// <summary>Height of a whole name label on the interface, in canvas units: the lift when the label is unknown.</summary>
    public const float LabelHeight = 140f;
    public const float MaxLift = 12f;

    public Transform? Model { get; set; }

    private readonly List<UiRect> m_rects = new(3);

    protected override void LateUpdate()
    {
        if (Model is null || !MarksLayout.In(Engine)) return;
        var cam = Camera.Main;
        if (cam is null) return;
        var group = Transform.Parent?.GameObject.GetComponent<Group>();
        var anchor = group is not null && group.m_listGroupDancer.Count > 0 ? NameLabel.LabelAnchor(group) : Transform.Position;
        var top = group is null ? LabelHeight : ReadableTop(group, m_rects);
        // Measured from the label's anchor, which sits a little below the crown's own place.
        var lift = MathF.Max(0f, Lift(cam, anchor, top * CanvasScale()) - (Transform.Position.Y - anchor.Y));
        var scale = Transform.LossyScale.Y;
        Model.LocalPosition = new Vector3(0, scale > 1e-4f ? lift / scale : lift, 0);
    }

    /// <summary>How high the readable part of the group's label reaches above the label's own place, in canvas units.</summary>
    public static float ReadableTop(Group group, List<UiRect> rects)
    {
        var name = group is PlayerGroup || PlayerGroup.IsSkin(group.m_clothesType) ? "Blue" : ClothesNames.Of(group.m_clothesType);
        var label = GameObject.Find("Canvas/Nicknames")?.Transform.Find(name);
        var rect = label?.GameObject.GetComponent<RectTransform>();
        if (label is null || rect is null) return LabelHeight;
        rects.Clear();
        ReadableRects.OfLabel(label, rects);
        if (rects.Count == 0) return LabelHeight;
        var top = float.MinValue;
        foreach (var r in rects) top = MathF.Max(top, r.YMax);
        var offset = label.GameObject.GetComponent<LabelSlot>()?.m_offset.Y ?? 0f;
        return top - (rect.CanvasRect.Y - offset);
    }

    /// <summary>The world height above <paramref name="at"/> that covers <paramref name="pixels"/> on screen.</summary>
    public static float Lift(Camera cam, Vector3 at, float pixels)
    {
        var p0 = cam.WorldToScreenPoint(at);
        var p1 = cam.WorldToScreenPoint(at + Vector3.UnitY);
        if (p0.Z <= 0 || p1.Z <= 0) return 0f;
        var perUnit = p1.Y - p0.Y;
        return perUnit > 1e-3f ? Math.Min(MaxLift, pixels / perUnit) : 0f;
    }

    private static float CanvasScale() => Math.Min(Screen.Width / 1080f, Screen.Height / 1920f);
}
