using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>Places a group's name label just over the top of its pyramid.</summary>
internal static class NameLabel
{
    /// <summary>
    /// A group's label and what of it is set every frame: found once by the label's name, again when the group asks
    /// for another label or the label is gone. The count's text is taken again when the label's first child or that
    /// child's first child is no longer the one found.
    /// </summary>
    internal sealed class Parts
    {
        public readonly GameObject Container;
        public readonly string Name;
        public readonly Transform Label;
        public readonly Text? Text;
        public readonly RectTransform? Rect;
        private Transform? m_countHolder;
        private Text? m_count;
        private LabelSlot? m_slot;
        private GameObject? m_uiCamera;
        private Camera? m_uiCameraView;

        private Parts(GameObject container, string name, Transform label)
        {
            Container = container;
            Name = name;
            Label = label;
            Text = label.GameObject.GetComponent<Text>();
            Rect = label.GameObject.GetComponent<RectTransform>();
        }

        public static Parts? Find(GameObject container, string name) =>
            container.Transform.Find(name) is { } label ? new Parts(container, name, label) : null;

        public bool Fits(GameObject container, string name) =>
            ReferenceEquals(container, Container) && (ReferenceEquals(name, Name) || name == Name) && !Label.IsGone && Label.Parent == Container.Transform
            && Text is not { IsGone: true } && Rect is not { IsGone: true };

        /// <summary>The count on the label's marker (its first child's first child), as a lookup would find it now.</summary>
        public Text? Count
        {
            get
            {
                if (Label.ChildCount == 0 || Label.GetChild(0).ChildCount == 0) return null;
                var holder = Label.GetChild(0).GetChild(0);
                if (!ReferenceEquals(holder, m_countHolder) || m_count is { IsGone: true })
                {
                    m_countHolder = holder;
                    m_count = holder.GameObject.GetComponent<Text>();
                }
                return m_count;
            }
        }

        /// <summary>The label's give-way, once the layout has given it one.</summary>
        public LabelSlot? Slot => m_slot is { IsGone: false } ? m_slot : m_slot = Label.GameObject.GetComponent<LabelSlot>();

        /// <summary>The interface's camera, as finding it by name gives it.</summary>
        public Camera? UiCamera
        {
            get
            {
                if (!m_uiCamera.IsAlive())
                {
                    m_uiCamera = GameObject.Find("UICamera");
                    m_uiCameraView = null;
                }
                if (m_uiCamera is null) return null;
                if (m_uiCameraView is not { IsGone: false }) m_uiCameraView = m_uiCamera.GetComponent<Camera>();
                return m_uiCameraView;
            }
        }
    }

    /// <summary>The parts of the label named <paramref name="labelName"/> under <paramref name="container"/>, kept on the group.</summary>
    public static Parts? PartsFor(Group group, GameObject container, string labelName)
    {
        if (group.m_label is { } kept && kept.Fits(container, labelName)) return kept;
        return group.m_label = Parts.Find(container, labelName);
    }

    public static void Follow(Group group, GameObject? container, string labelName)
    {
        if (container is null || group.m_listGroupDancer.Count == 0 || !MarksLayout.In(group.Engine)) return;
        if (PartsFor(group, container, labelName) is not { } parts) return;
        var label = parts.Label;
        if (parts.Text is { } text)
        {
            // Over the arena only the outline is sure to be behind the letters: it is solid and contrasting.
            RowLook.ColourOverScene(text, GroupLook.ColorOf(group.m_clothesType));
            text.Value = group.m_nickname;
        }
        if (parts.Count is { } count) count.Value = NumberTexts.Plain.Of(group.m_listGroupDancer.Count);
        var cam = Camera.Main;
        var rect = parts.Rect;
        // The label is switched once, to how it ends the frame: on and off again in one frame would make every
        // hidden label rebuild the hierarchy's caches each frame. Nothing above depends on it being on.
        if (cam is null || rect is null)
        {
            label.GameObject.SetActive(true);
            return;
        }
        var anchor = LabelAnchor(group);
        var screen = cam.WorldToScreenPoint(anchor);
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, new Vector2(screen.X, screen.Y), parts.UiCamera, out var point))
        {
            rect.SetCanvasPosition(point);
            // The lift the label layout gave it to keep clear of the others.
            if (parts.Slot is { } slot) rect.AnchoredPosition += slot.m_offset;
        }
        // Shown whenever its anchor is in front of the camera; one behind it would come out mirrored.
        label.GameObject.SetActive(screen.Z > 0);
    }

    public static Vector3 LabelAnchor(Group group)
    {
        var h = group.m_listGroupDancer[0].GetHeight();
        var rows = group.m_listStair?.Count ?? 1;
        var p = group.Transform.Position;
        return new Vector3(p.X, (h - Group.Gap) * rows + Group.Gap, p.Z);
    }
}
