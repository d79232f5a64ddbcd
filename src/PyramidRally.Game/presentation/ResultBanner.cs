using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content;

namespace PyramidRally.Game;

/// <summary>
/// The top of the settlement: first place gets a gold banner, a burst of confetti and the fanfare; any other place
/// a quiet plate with the place and a softer jingle.
/// </summary>
public sealed class ResultBanner : Behaviour
{
    public GameObject? m_objTitle;
    public GameObject? m_objWin;
    public GameObject? m_objLoss;
    public Text? m_txtLossPlace;
    public Transform? m_tfConfetti;

    protected override bool WantsUpdate => false;

    /// <summary>The sound a finished match plays for the player's place.</summary>
    public static string SoundFor(int place) => place == 1 ? "settlement" : "lose";

    public void Show(int place)
    {
        var won = place == 1;
        // The banner or the plate, with its line under it, takes the title's place.
        m_objTitle?.SetActive(false);
        m_objWin?.SetActive(won);
        m_objLoss?.SetActive(!won);
        if (!won && m_txtLossPlace is not null) m_txtLossPlace.Show(TextId.PlaceN, NumberTexts.Plain.Of(place));
        if (won && m_tfConfetti is not null && !AccessSettings.For(Engine).ReducedMotion && MarksLayout.In(Engine)) m_tfConfetti.GameObject.AddComponent<ConfettiBurst>();
    }
}

/// <summary>
/// A one-shot burst of paper pieces from its object's centre: they fly up and out, spin, fall and fade, then the
/// burst removes itself. Only for show: it draws from the engine's cosmetic random source.
/// </summary>
public sealed class ConfettiBurst : Behaviour
{
    public const int Pieces = 90;
    public const float Life = 3.2f;
    private const float Gravity = -1400f;

    private static readonly Color[] s_colors =
    {
        new(1f, 0.42f, 0.62f), new(1f, 0.8f, 0.2f), new(0.24f, 0.85f, 0.55f), new(0.2f, 0.65f, 1f), new(0.7f, 0.45f, 1f), new(1f, 0.55f, 0.2f),
    };

    private readonly List<(RectTransform rect, Image image, Vector2 velocity, float spin)> m_pieces = new();
    private float m_age;

    public int Count => m_pieces.Count;

    protected override void Start()
    {
        var rng = PyramidRally.Engine.Engine.Current.Cosmetic;
        var sprite = Resources.Load<Sprite>("UIImg/confetti");
        for (var i = 0; i < Pieces; i++)
        {
            var go = UiBuilder.Element(Transform, "Piece", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(rng.Range(-120f, 120f), rng.Range(-20f, 20f)), new Vector2(rng.Range(18f, 30f), rng.Range(26f, 40f)));
            var image = UiBuilder.AddImage(go, sprite, s_colors[rng.Range(0, s_colors.Length)]);
            image.RaycastTarget = false;
            var angle = rng.Range(20f, 160f) * MathUtil.Deg2Rad;
            var speed = rng.Range(500f, 1300f);
            go.Transform.LocalEulerAngles = new Vector3(0, 0, rng.Range(0f, 360f));
            m_pieces.Add((go.GetComponent<RectTransform>()!, image, new Vector2(SimMath.Cos(angle), SimMath.Sin(angle)) * speed, rng.Range(-400f, 400f)));
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        m_age += dt;
        var fade = MathUtil.Clamp01((Life - m_age) / 0.8f);
        for (var i = 0; i < m_pieces.Count; i++)
        {
            var (rect, image, v, spin) = m_pieces[i];
            // Air slows the pieces so they drift down like paper.
            var drag = SimMath.Exp(-1.3f * dt);
            v = new Vector2(v.X * drag, v.Y * drag + Gravity * dt);
            rect.AnchoredPosition += v * dt;
            var e = rect.Transform.LocalEulerAngles;
            rect.Transform.LocalEulerAngles = new Vector3(0, 0, e.Z + spin * dt);
            image.Color = image.Color with { A = fade };
            m_pieces[i] = (rect, image, v, spin);
        }
        if (m_age >= Life)
        {
            foreach (var p in m_pieces) Destroy(p.rect.GameObject);
            m_pieces.Clear();
            Destroy(this);
        }
    }
}
