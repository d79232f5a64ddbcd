using System.Globalization;
using System.Numerics;
using Raylib_cs;
using PyramidRally.Desktop.Platform;
using PyramidRally.Engine;
using PyramidRally.Engine.Animation;
using PyramidRally.Game.Content.Dancer;
using static Raylib_cs.Raylib;
using EColor = PyramidRally.Engine.Color;
using EEngine = PyramidRally.Engine.Engine;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// A dancer drawn just before and just after every switch of its level of detail (full to middle, middle to low,
/// low to cut-out), lit as the arena is, in a few turns and animation states: one picture of them side by side, and
/// for each pair the mean colour of the pixels each draws, so a switch that changes the look shows as a number; and
/// whether the cut-outs' quads, cut down to what their pictures' dancer covers, still hold every texel shown.
/// </summary>
internal static class DetailSteps
{
    public readonly record struct Step(string Name, float Pixels);

    public static readonly Step[] Steps =
    {
        new("full to middle", DancerView.FullPixels),
        new("middle to low", DancerView.MiddlePixels),
        new("low to cut-out", DancerView.CutOutPixels),
    };

    /// <summary>How the dancer is turned against the camera (degrees), and the states it is seen in.</summary>
    public static readonly float[] Turns = { 0f, 70f, 125f, 190f, 250f, 310f };
    public static readonly string[] States = { "StaticMiddleRun", "DynamicMiddleRun" };

    /// <summary>The most any channel of the two mean colours (0 to 1) of a step, over all its pairs, may differ.</summary>
    public const float Tolerance = 0.04f;

    private const int Width = 540, Height = 960;
    private const float Fov = 50f, Pitch = 35f;
    // Just nearer and just farther than the switch: the same size on the screen to a hundredth.
    private const float Nearer = 0.99f, Farther = 1.01f;

    /// <summary>One compared pair: the mean colours of the level before and after the switch.</summary>
    public readonly record struct Pair(Step Step, string State, float Turn, Vector3 Before, Vector3 After, int PixelsBefore, int PixelsAfter)
    {
        public float Difference => MathF.Max(MathF.Abs(Before.X - After.X), MathF.Max(MathF.Abs(Before.Y - After.Y), MathF.Abs(Before.Z - After.Z)));

        public string Line() => string.Create(CultureInfo.InvariantCulture,
            $"detail step: {Step.Name} at {Step.Pixels:0} px, {State}, turned {Turn:0}: before {Before.X:0.000} {Before.Y:0.000} {Before.Z:0.000} ({PixelsBefore} px), after {After.X:0.000} {After.Y:0.000} {After.Z:0.000} ({PixelsAfter} px), difference {Difference:0.000} (at most {Tolerance:0.00})");
    }

    /// <summary>Opens a window, draws every pair, writes the picture to <paramref name="png"/> and prints a line per pair; 1 when a pair differs more than allowed.</summary>
    public static int Run(string png, TextWriter output)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.Msaa4xHint);
        InitWindow(Width, Height, "Pyramid Rally: detail steps");
        if (!IsWindowReady())
        {
            output.WriteLine("detail steps: could not open a window");
            return 1;
        }
        try
        {
            var (pairs, quads, warm) = Draw(png);
            foreach (var p in pairs) output.WriteLine(p.Line());
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cut-out quads: {quads.outside} of {quads.texels} shown texels outside their quad ({quads.pictures} pictures)"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm-up: {warm.differ} of {warm.pixels} pixels differ in the first {WarmFrames} frames of a new renderer (while it makes its shaders ready) from the frame after"));
            // Each step over all its turns and states (weighted by the pixels drawn), so one pose's picture moment does not decide it.
            var ok = true;
            foreach (var step in Steps)
            {
                var of = pairs.Where(p => p.Step == step).ToList();
                var before = of.Aggregate(Vector3.Zero, (s, p) => s + p.Before * p.PixelsBefore) / Math.Max(1, of.Sum(p => p.PixelsBefore));
                var after = of.Aggregate(Vector3.Zero, (s, p) => s + p.After * p.PixelsAfter) / Math.Max(1, of.Sum(p => p.PixelsAfter));
                var total = new Pair(step, "every state", float.NaN, before, after, of.Sum(p => p.PixelsBefore), of.Sum(p => p.PixelsAfter));
                output.WriteLine(total.Line().Replace(", turned NaN", ", every turn", StringComparison.Ordinal).Replace("detail step:", "detail step total:", StringComparison.Ordinal));
                ok &= total.Difference <= Tolerance && of.All(p => p.PixelsBefore > 0 && p.PixelsAfter > 0);
            }
            return ok && quads.outside == 0 && quads.texels > 0 && warm.differ == 0 ? 0 : 1;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>Frames a new renderer takes to make every shader ready (see <see cref="SceneRenderer"/>), and one more.</summary>
    public const int WarmFrames = 4;

    /// <summary>
    /// A new renderer's first frames of a still scene against its frame after them: making its shaders ready draws
    /// nothing, so every pixel is the same.
    /// </summary>
    private static unsafe (int differ, int pixels) WarmUp(EEngine engine, GpuCache gpu, GameArea area)
    {
        using var renderer = new SceneRenderer(gpu);
        renderer.Collector.ShadowColor = new EColor(0, 0, 0, 0);
        var frames = new List<Image>();
        for (var f = 0; f <= WarmFrames; f++)
        {
            BeginDrawing();
            renderer.Draw(engine, area, Raylib_cs.Color.Black);
            Rlgl.DrawRenderBatchActive();
            frames.Add(LoadImageFromScreen());
            EndDrawing();
        }
        var last = LoadImageColors(frames[^1]);
        int differ = 0, pixels = 0;
        try
        {
            for (var f = 0; f < WarmFrames; f++)
            {
                var colours = LoadImageColors(frames[f]);
                var n = frames[f].Width * frames[f].Height;
                for (var i = 0; i < n; i++)
                    if (colours[i].R != last[i].R || colours[i].G != last[i].G || colours[i].B != last[i].B) differ++;
                pixels += n;
                UnloadImageColors(colours);
            }
        }
        finally
        {
            UnloadImageColors(last);
            foreach (var image in frames) UnloadImage(image);
        }
        return (differ, pixels);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "A still scene of its own, made for this picture: no player's world, nothing recorded.")]
    private static (List<Pair> pairs, (int texels, int outside, int pictures) quads, (int differ, int pixels) warm) Draw(string png)
    {
        var engine = new EEngine();
        engine.MakeCurrent();
        engine.PoseBones = true;
        // The arena's light, ambient and sky.
        engine.RenderSettings.Ambient = new EColor(0.55f, 0.55f, 0.62f);
        engine.RenderSettings.Sky = new EColor(0.36f, 0.7f, 1f);
        engine.RenderSettings.SkyHorizon = new EColor(0.85f, 0.93f, 1f);
        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = new EColor(1f, 0.97f, 0.9f);
        sun.Transform.Rotation = MathUtil.Euler(52, -35, 0);
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = Fov;
        camera.FarClip = 1000f;
        cameraObject.Transform.Position = Vector3.Zero;
        cameraObject.Transform.Rotation = MathUtil.Euler(Pitch, 0, 0);
        var forward = cameraObject.Transform.Forward;

        PompomContent.Register(engine.Resources);
        var dancer = DancerTemplate.Build(DancerOutfits.Create("Purple"));
        foreach (var holder in new[] { PyramidRally.Game.Dancer.LeftHolderPath, PyramidRally.Game.Dancer.RightHolderPath })
        {
            var ball = EngineObject.Instantiate(engine.Resources.Load<Template>(PompomContent.BallPath)!, dancer.Transform.Find(holder));
            ball.Name = "Ball";
            ball.GetComponentInChildren<MeshRenderer>()!.Material!.SetColor("_Color", new EColor(0.95f, 0.3f, 0.6f));
        }
        var animator = dancer.GetComponent<Animator>()!;

        var area = GameArea.Fit(GetScreenWidth(), GetScreenHeight());
        using var gpu = new GpuCache();
        // The dancer close by (in full), still, for a new renderer's first frames.
        dancer.Transform.Position = forward * 6f - new Vector3(0, DancerView.CentreHeight, 0);
        dancer.Transform.Rotation = MathUtil.Euler(0, 200f, 0);
        engine.Step(FixedStep.Seconds);
        var warm = WarmUp(engine, gpu, area);
        using var renderer = new SceneRenderer(gpu);
        // No ground here: the shadows would only fall on the sky.
        renderer.Collector.ShadowColor = new EColor(0, 0, 0, 0);

        var pairs = new List<Pair>();
        var cells = new List<(Image before, Image after)>();
        foreach (var step in Steps)
            foreach (var state in States)
                foreach (var turn in Turns)
                {
                    var distance = DancerView.Height * area.Height / (2f * step.Pixels * MathF.Tan(Fov * MathF.PI / 360f));
                    Image Shot(float k)
                    {
                        var centre = forward * distance * k;
                        dancer.Transform.Position = centre - new Vector3(0, DancerView.CentreHeight, 0);
                        dancer.Transform.Rotation = MathUtil.Euler(0, 180f + turn, 0);
                        animator.Play(state);
                        // A moment into the clip, and enough frames for a look seen far for the first time to get its pictures.
                        for (var f = 0; f < 20; f++)
                        {
                            engine.Step(FixedStep.Seconds);
                            BeginDrawing();
                            renderer.Draw(engine, area, Raylib_cs.Color.Black);
                            Rlgl.DrawRenderBatchActive();
                            if (f == 19) break;
                            EndDrawing();
                        }
                        var image = LoadImageFromScreen();
                        EndDrawing();
                        // Up from the bottom of the game area; the image counts down from the top of the window.
                        var screen = CameraMatrices.For(camera, area.Width / (float)area.Height).ToViewport(centre, area.Width, area.Height, out _);
                        var h = step.Pixels * 1.5f;
                        var x0 = Math.Clamp((int)(area.X + screen.X - h * 0.4f), 0, image.Width - 1);
                        var y0 = Math.Clamp((int)(area.Y + area.Height - screen.Y - h * 0.55f), 0, image.Height - 1);
                        var box = new Rectangle(x0, y0, Math.Min((int)(h * 0.8f), image.Width - x0), Math.Min((int)(h * 1.1f), image.Height - y0));
                        ImageCrop(ref image, box);
                        return image;
                    }
                    dancer.SetActive(false);
                    var empty = Shot(Nearer);
                    dancer.SetActive(true);
                    var before = Shot(Nearer);
                    var after = Shot(Farther);
                    var (meanBefore, nBefore) = MeanOver(before, empty);
                    var (meanAfter, nAfter) = MeanOver(after, empty);
                    pairs.Add(new Pair(step, state, turn, meanBefore, meanAfter, nBefore, nAfter));
                    UnloadImage(empty);
                    cells.Add((before, after));
                }
        Compose(png, cells);
        foreach (var (a, b) in cells)
        {
            UnloadImage(a);
            UnloadImage(b);
        }
        return (pairs, renderer.CheckCutOutRects(), warm);
    }

    /// <summary>The mean colour of the pixels that differ from the empty scene (the dancer's), and how many there are.</summary>
    private static unsafe (Vector3 mean, int pixels) MeanOver(Image shot, Image empty)
    {
        var a = LoadImageColors(shot);
        var b = LoadImageColors(empty);
        try
        {
            var sum = Vector3.Zero;
            var n = 0;
            var count = Math.Min(shot.Width * shot.Height, empty.Width * empty.Height);
            for (var i = 0; i < count; i++)
            {
                var d = Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B);
                if (d < 24) continue;
                sum += new Vector3(a[i].R, a[i].G, a[i].B) / 255f;
                n++;
            }
            return (n == 0 ? Vector3.Zero : sum / n, n);
        }
        finally
        {
            UnloadImageColors(a);
            UnloadImageColors(b);
        }
    }

    /// <summary>Every pair side by side, each cell enlarged pixel for pixel to one height: a row per step and state, the turns across.</summary>
    private static void Compose(string png, List<(Image before, Image after)> cells)
    {
        const int cell = 150, gap = 6, label = 22;
        var perRow = Turns.Length;
        var rows = cells.Count / perRow;
        var width = perRow * (2 * (cell / 2 + 30) + gap * 3);
        var sheet = GenImageColor(width, rows * (cell + label + gap) + gap, new Raylib_cs.Color(235, 240, 248, 255));
        for (var i = 0; i < cells.Count; i++)
        {
            var row = i / perRow;
            var col = i % perRow;
            var y = gap + row * (cell + label + gap);
            var x = gap + col * (2 * (cell / 2 + 30) + gap * 3);
            if (col == 0)
            {
                var step = Steps[row / States.Length];
                ImageDrawText(ref sheet, $"{step.Name} ({step.Pixels:0} px), {States[row % States.Length]}", gap, y, 10, Raylib_cs.Color.Black);
            }
            ImageDrawText(ref sheet, $"turned {Turns[col]:0}: before | after", x, y + 11, 10, Raylib_cs.Color.DarkGray);
            var (before, after) = cells[i];
            foreach (var (img, dx) in new[] { (before, 0), (after, cell / 2 + 30 + gap) })
            {
                var copy = ImageCopy(img);
                var scale = cell / (float)Math.Max(1, copy.Height);
                ImageResizeNN(ref copy, Math.Max(1, (int)(copy.Width * scale)), cell);
                ImageDraw(ref sheet, copy, new Rectangle(0, 0, copy.Width, copy.Height), new Rectangle(x + dx, y + label, copy.Width, copy.Height), Raylib_cs.Color.White);
                UnloadImage(copy);
            }
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(png));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        ExportImage(sheet, png);
        UnloadImage(sheet);
    }
}
