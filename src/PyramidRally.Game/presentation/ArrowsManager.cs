using System.Globalization;
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// For every computer group outside the screen, an arrow in its colour on the screen border, turned towards it and
/// labelled with its distance from the player's group. The arrows are prepared under "Canvas/Arrows", one per
/// colour plus "Blue" for every skin; this component tints, shows, hides, turns and places them.
/// </summary>
/// <remarks>
/// Screen sizes here are the interface's reference area (1080 x 1920): the arrows' anchored positions are in its
/// units. A screen point of the camera is scaled into that area first.
/// </remarks>
public sealed class ArrowsManager : Behaviour
{
    /// <summary>Distance of the arrows from the screen edges.</summary>
    public const int Inset = 100;

    public GameObject? m_arrows;
    public Vector3 m_screenCenter;

    private static int RefWidth => 1080;
    private static int RefHeight => 1920;

    protected override void Start()
    {
        m_screenCenter = new Vector3(RefWidth / 2, RefHeight / 2, 0);
        m_arrows = GameObject.Find("Canvas/Arrows");
        InitArrowsColor();
    }

    protected override void Update()
    {
        var gm = GameManager.GetInst();
        // Outside a match (hub, settlement) no arrow shows.
        if (m_arrows is not null) m_arrows.SetActive(gm.m_bStart);
        if (gm.m_bStart && MarksLayout.In(Engine)) ReflushArrows();
    }

    /// <summary>Tints each arrow with the colour of the group it stands for ("Blue" with the first skin's).</summary>
    public void InitArrowsColor()
    {
        if (m_arrows is null) return;
        foreach (var child in m_arrows.Transform.Children)
        {
            var image = child.GameObject.GetComponent<Image>();
            if (image is not null) image.Color = GroupLook.ColorOf(ClothesOfArrow(child.GameObject.Name));
            GroupLook.ShowSymbol(child, ClothesOfArrow(child.GameObject.Name));
        }
    }

    public void ReflushArrows()
    {
        var groups = GameManager.GetInst().m_groupManager;
        var player = groups?.m_playerGroup;
        if (m_arrows is null || groups is null || player is null) return;
        m_spread.Begin();
        var arrows = m_arrows.Transform;
        foreach (var group in groups.m_listEnemyGroup)
        {
            if (!group.IsAlive()) continue;
            if (KeptArrow(arrows, group.m_clothesType) is not { } kept) continue;
            var arrow = kept.Arrow;
            // One projection serves the test, the turn and its correction.
            var screen = ToScreenPos(group.Transform);
            var shown = !IsInScreen(screen, RefWidth, RefHeight);
            arrow.GameObject.SetActive(shown);
            SetLookAt(kept, group.Transform, screen);
            var distance = Vector3.Distance(group.Transform.Position, player.Transform.Position);
            if (kept.Distance is { } label) label.Value = CachedDistanceLabel(distance);
            SetEdge(kept);
            if (shown) m_spread.Add(arrow, distance);
            else m_spread.Remove(arrow);
        }
        // Where they point, arrows may stack or slide under the interface: they make room along the border. The name
        // labels' layout spreads them at the end of the frame, against the interface as it stands then (the match's
        // interface changes in the middle of a frame); without it they are spread here.
        m_spread.Prepare(RefWidth / 2 - Inset, RefHeight / 2 - Inset, new Vector2(RefWidth / 2, RefHeight / 2));
        if (!LabelLayout.WillRun()) m_spread.Apply();
    }

    private readonly ArrowSpread m_spread = new();

    /// <summary>
    /// An arrow and what of it is set every frame, found once by its name (again when it is gone or moved away), and
    /// its turn as angles: read back from its rotation as <see cref="Transform.LocalEulerAngles"/> does, kept while
    /// the rotation stays the same to the bit, so the turn set at the end of one frame is not read back again at the
    /// start of the next.
    /// </summary>
    internal sealed class Kept
    {
        public readonly Transform Arrow;
        public readonly RectTransform? Rect;
        private readonly Transform? m_distanceHolder;
        public readonly Text? Distance;
        private Quaternion m_rotation;
        private Vector3 m_euler;
        private bool m_known;

        public Kept(Transform arrow)
        {
            Arrow = arrow;
            Rect = arrow.GameObject.GetComponent<RectTransform>();
            m_distanceHolder = arrow.ChildCount > 0 ? arrow.GetChild(0) : null;
            Distance = m_distanceHolder?.GameObject.GetComponent<Text>();
        }

        public bool Fits(Transform arrows) =>
            !Arrow.IsGone && Arrow.Parent == arrows && Rect is not { IsGone: true } && Distance is not { IsGone: true }
            && (Arrow.ChildCount > 0 ? Arrow.GetChild(0) : null) == m_distanceHolder;

        public Vector3 LocalEulerAngles
        {
            get
            {
                var q = Arrow.LocalRotation;
                if (m_known && BitEqual(q, m_rotation)) return m_euler;
                m_rotation = q;
                m_euler = Arrow.LocalEulerAngles;
                m_known = true;
                return m_euler;
            }
        }

        private static bool BitEqual(Quaternion a, Quaternion b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
    }

    private readonly Dictionary<E_ClothesType, Kept> m_kept = new();

    /// <summary>The arrow a group's type stands for, as finding it by name under the arrows gives it.</summary>
    internal Kept? KeptArrow(Transform arrows, E_ClothesType type)
    {
        if (m_kept.TryGetValue(type, out var kept) && kept.Fits(arrows)) return kept;
        var arrow = arrows.Find(ArrowName(type));
        if (arrow is null)
        {
            m_kept.Remove(type);
            return null;
        }
        return m_kept[type] = new Kept(arrow);
    }

    /// <summary>The arrows' spread along the border this frame.</summary>
    public ArrowSpread Spread => m_spread;

    /// <summary>The arrow that stands for a clothes type: the colour's own, "Blue" for every skin.</summary>
    public static string ArrowName(E_ClothesType type) => PlayerGroup.IsSkin(type) ? "Blue" : ClothesNames.Of(type);

    public static E_ClothesType ClothesOfArrow(string name) => name == "Blue" ? E_ClothesType.Skin_1 : Enum.Parse<E_ClothesType>(name);

    /// <summary>Whole metres, truncated, followed by "m".</summary>
    public static string DistanceLabel(float distance) => ((int)distance).ToString(CultureInfo.InvariantCulture) + "m";

    /// <summary>
    /// <see cref="DistanceLabel"/> with the texts of whole metres kept once made: every arrow is relabelled every
    /// frame, and the distances within the arena are few.
    /// </summary>
    private string CachedDistanceLabel(float distance)
    {
        var metres = (int)distance;
        if (metres < 0 || metres >= m_distanceLabels.Length) return DistanceLabel(distance);
        return m_distanceLabels[metres] ??= DistanceLabel(distance);
    }

    private readonly string?[] m_distanceLabels = new string?[1024];

    public bool IsInScreen(Transform tf) => IsInScreen(ToScreenPos(tf), RefWidth, RefHeight);

    /// <summary>Strictly inside the screen; a point on the border is outside.</summary>
    public static bool IsInScreen(Vector2 p, int width, int height) => p.X > 0 && p.X < width && p.Y > 0 && p.Y < height;

    /// <summary>The position of <paramref name="tf"/> through the main camera, in reference units from the bottom left.</summary>
    public Vector2 ToScreenPos(Transform tf)
    {
        var cam = Camera.Main;
        if (cam is null) return new Vector2(m_screenCenter.X, m_screenCenter.Y);
        var p = cam.WorldToScreenPoint(tf.Position);
        var sx = Screen.Width > 0 ? RefWidth / (float)Screen.Width : 1f;
        var sy = Screen.Height > 0 ? RefHeight / (float)Screen.Height : 1f;
        return new Vector2(p.X * sx, p.Y * sy);
    }

    public void SetLookAt(Transform arrow, Transform target) => SetLookAt(arrow, target, ToScreenPos(target));

    private static void SetLookAt(Kept kept, Transform target, Vector2 screen)
    {
        var arrow = kept.Arrow;
        var a = TurnTo(target, screen);
        var e = kept.LocalEulerAngles;
        arrow.LocalEulerAngles = new Vector3(e.X, e.Y, a);
    }

    private static float TurnTo(Transform target, Vector2 screen)
    {
        var a = LookAngle(screen, RefWidth, RefHeight);
        var cam = Camera.Main;
        if (cam is not null)
        {
            var f = cam.Transform.Forward;
            var d = target.Position - cam.Transform.Position;
            a = BehindCorrection(a, f.Z * d.X - f.X * d.Z);
        }
        return a;
    }

    private static void SetLookAt(Transform arrow, Transform target, Vector2 screen)
    {
        var a = TurnTo(target, screen);
        var e = arrow.LocalEulerAngles;
        arrow.LocalEulerAngles = new Vector3(e.X, e.Y, a);
    }

    /// <summary>
    /// The angle (degrees, 0 = up, counter-clockwise) from the screen centre to <paramref name="p"/>, before the
    /// behind-the-camera correction.
    /// </summary>
    public static float LookAngle(Vector2 p, int width, int height)
    {
        var cx = width / 2;
        var cy = height / 2;
        var dx = MathF.Abs(p.X - cx);
        var dy = MathF.Abs(p.Y - cy);
        var theta = SimMath.Atan2(dy, dx) * (180f / 3.1415927f);
        if (p.X <= cx) return p.Y >= cy ? 90 - theta : 90 + theta;
        return p.Y >= cy ? 270 + theta : 270 - theta;
    }

    /// <summary>
    /// A group behind the camera projects mirrored; <paramref name="side"/> (positive when the group lies to the
    /// right of the viewing direction, seen from above) turns the arrow back to its side.
    /// </summary>
    public static float BehindCorrection(float a, float side)
    {
        if (a < 180 && side > 0) return a + 180;
        if (side < 0 && a > 180) return a - 180;
        return a;
    }

    private static void SetEdge(Kept kept)
    {
        if (kept.Rect is not { } rt) return;
        var p = EdgePosition(kept.LocalEulerAngles.Z, RefWidth, RefHeight);
        rt.AnchoredPosition = new Vector2(p.X, p.Y);
    }

    public void SetEdge(Transform arrow)
    {
        var rt = arrow.GameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var p = EdgePosition(arrow.LocalEulerAngles.Z, RefWidth, RefHeight);
        rt.AnchoredPosition = new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Where an arrow turned by <paramref name="angle"/> sits: along the direction it points, pushed out to
    /// max(width, height) - 100 and each coordinate clamped to the rectangle inset 100 from the edges, so it always
    /// ends on that rectangle's border.
    /// </summary>
    public static Vector2 EdgePosition(float angle, int width, int height)
    {
        var rad = angle * MathUtil.Deg2Rad;
        // The arrow's local up after the turn: the side of the screen its group is on.
        var dir = new Vector2(-SimMath.Sin(rad), SimMath.Cos(rad));
        float reach = Math.Max(width, height) - Inset;
        var hx = width / 2 - Inset;
        var hy = height / 2 - Inset;
        return new Vector2(Math.Clamp(dir.X * reach, -hx, hx), Math.Clamp(dir.Y * reach, -hy, hy));
    }
}
