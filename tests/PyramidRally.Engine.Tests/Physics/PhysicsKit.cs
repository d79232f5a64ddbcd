/*
 * Turns one-line shape descriptions into live colliders, so that a physics test can state its
 * geometry as text. Make parses the text with ShapePattern and builds the object, while
 * RandomShape writes texts in that same grammar for Make to read back. Make takes no engine, so a
 * test constructs one first. Log attaches the recorder that collects the trigger contacts of a
 * collider's object.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using PyramidRally.Engine.Physics;

namespace PyramidRally.Engine.Tests.Physics;

/// <summary>Records every trigger contact its object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<Collider> Others = new();
    public Action<Collider>? OnEnter;

    /// <summary>
    /// The collider is stored before the callback runs, so a handler that reads Others already
    /// finds the new contact at its end.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other)
    {
        Others.Add(other);
        OnEnter?.Invoke(other);
    }
}

/// <summary>Builds colliders from short descriptions such as "box 2,2,2 at 0,0,0 rot 0,45,0".</summary>
/// <remarks>
/// Kinds: "sphere r", "capsule r,height,direction", "box sx,sy,sz". Optional suffixes: "rot ex,ey,ez" (degrees),
/// "trigger", "body" (a kinematic rigid body), "layer n".
/// </remarks>
internal static partial class PhysicsKit
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Number lists hold no spaces, and rot is read only directly after the position; the rest of
    /// the line lands in flags, where unknown words are ignored.
    /// </summary>
    [GeneratedRegex(@"^(?<kind>sphere|capsule|box)\s+(?<p>[-\d.,]+)\s+at\s+(?<pos>[-\d.,]+)(\s+rot\s+(?<rot>[-\d.,]+))?(?<flags>.*)$")]
    private static partial Regex ShapePattern();

    public static Engine NewEngine() => new();

    public static Collider Make(string text, string name = "Shape")
    {
        var m = ShapePattern().Match(text.Trim());
        if (!m.Success) throw new ArgumentException($"bad shape \"{text}\"");
        var p = Floats(m.Groups["p"].Value);
        var go = new GameObject(name);
        go.Transform.Position = Vec(m.Groups["pos"].Value);
        if (m.Groups["rot"].Success) go.Transform.EulerAngles = Vec(m.Groups["rot"].Value);
        var flags = m.Groups["flags"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < flags.Length; i++)
        {
            // The extra increment steps over the number, so "layer 3 body" sets layer 3 and goes
            // on to read body.
            if (flags[i] == "layer") go.Layer = int.Parse(flags[++i], CultureInfo.InvariantCulture);
            if (flags[i] == "body") go.AddComponent<Rigidbody>().IsKinematic = true;
        }
        Collider c = m.Groups["kind"].Value switch
        {
            "sphere" => new SphereCollider { Radius = p[0] },
            "capsule" => new CapsuleCollider { Radius = p[0], Height = p[1], Direction = (int)p[2] },
            _ => new BoxCollider { Size = new Vector3(p[0], p[1], p[2]) },
        };
        // Set before the collider is attached, so it joins the object with its size and trigger
        // state complete.
        c.IsTrigger = flags.Contains("trigger");
        go.AddComponent(c);
        return c;
    }

    /// <summary>A random sphere, capsule or box within 45 of the origin, maybe with a body, maybe a trigger, on layer 0 to 2.</summary>
    public static string RandomShape(Random rng)
    {
        string P() => $"{rng.Next(-45, 45)},{rng.Next(0, 4)},{rng.Next(-45, 45)}";
        var shape = rng.Next(3) switch
        {
            0 => $"sphere {0.3 + rng.NextDouble():0.00} at {P()}",
            1 => $"capsule 0.25,1.8,1 at {P()}",
            _ => $"box {1 + rng.Next(3)},{1 + rng.Next(3)},{1 + rng.Next(3)} at {P()}",
        };
        if (rng.Next(2) == 0) shape += " body";
        if (rng.Next(3) == 0) shape += " trigger";
        return shape + $" layer {rng.Next(3)}";
    }

    /// <summary>
    /// Repeated calls for one object return the same log, with the contacts gathered so far.
    /// </summary>
    public static ContactLog Log(Collider c) => c.GameObject.GetComponent<ContactLog>() ?? c.GameObject.AddComponent<ContactLog>();

    private static float[] Floats(string s) => s.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();

    public static Vector3 Vec(string s)
    {
        var f = Floats(s);
        return new Vector3(f[0], f[1], f[2]);
    }
}
