/*
 * Assembles the main scene in code, then keeps the hub's camera moving. Build sets the physics
 * layers and render settings first, creates the managers, then the cameras and the environment,
 * and calls the interface builder last with the GameManager it made. Managers are given tags or
 * fixed names, and containers are handed over through fields. Once the scene runs, HubCamera moves
 * the main camera every frame, using the same Eye and Focus values that placed it here.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Input;

namespace PyramidRally.Game.Content.Scene;

/// <summary>Builds "MainScene": managers, cameras, light, the arena holder, born points, hub dancers and the interface.</summary>
public static class MainSceneBuilder
{
    public const string SceneName = "MainScene";

    /// <summary>Born points: the player at 9, the computer groups at 0 to 8; 6 stands just behind the player's spot.</summary>
    public static readonly Vector3[] BornPoints =
    {
        new(-30, 0, 2), new(30, 0, 2), new(0, 0, 32), new(-24, 0, 24), new(24, 0, 24),
        new(-24, 0, -22), new(0, 0, -36), new(24, 0, -22), new(0, 0, 12), new(0, 0, -28),
    };

    public static void Build()
    {
        var engine = PyramidRally.Engine.Engine.Current;
        // Done before any object is created, so nothing is ever placed on a layer whose rules are
        // not yet set.
        GameLayers.Define(engine.Physics.Layers);
        engine.RenderSettings.Ambient = new Color(0.55f, 0.55f, 0.62f);
        engine.RenderSettings.Sky = new Color(0.36f, 0.7f, 1f);
        engine.RenderSettings.SkyHorizon = new Color(0.85f, 0.93f, 1f);

        var gmObject = new GameObject("GameManager") { Tag = "GameManager" };
        var gm = gmObject.AddComponent<GameManager>();
        gmObject.AddComponent<ReportManager>();
        new GameObject("EffectManager") { Tag = "EffectManager" }.AddComponent<EffectManager>();

        var groupObject = new GameObject("GroupManager") { Tag = "GroupManager" };
        var groups = groupObject.AddComponent<GroupManager>();
        // The three containers are children of the manager's own object and are passed by
        // reference, so their names are free of any lookup in this method.
        groups.m_playerContainer = Child(groupObject.Transform, "PlayerContainer");
        groups.m_enemiesContainer = Child(groupObject.Transform, "EnemiesContainer");
        groups.m_freeContainer = Child(groupObject.Transform, "FreeContainer");
        _ = new GameObject("Characters"); // an empty root the rules look up by name

        var managers = new GameObject("Managers");
        Child(managers.Transform, "CameraManager").AddComponent<CameraManager>();
        Child(managers.Transform, "ArrowsManager").AddComponent<ArrowsManager>();
        Child(managers.Transform, "KeyControls").AddComponent<KeyControls>();

        BuildCameras();
        BuildEnvironment();
        HubInterface.Build(gm);
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        // The false keeps the local transform instead of the world one, so a child starts at its
        // parent's origin.
        go.Transform.SetParent(parent, false);
        return go;
    }

    private static void BuildCameras()
    {
        var main = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = 50;
        // The pose until HubCamera's first update, which then sets position and direction itself.
        main.Transform.Position = HubCamera.Eye;
        main.Transform.LookAt(HubCamera.Focus);

        // The hub's camera work: it sways the main camera around the dancers until a match starts.
        var ani = new GameObject("AniCamera");
        ani.AddComponent<HubCamera>();

        var ui = new GameObject("UICamera");
        ui.AddComponent<Camera>().InterfaceOnly = true;

        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.97f, 0.9f);
        sun.Transform.Rotation = MathUtil.Euler(52, -35, 0);
    }

    private static void BuildEnvironment()
    {
        var env = new GameObject("Env");
        var born = Child(env.Transform, "BornPoints");
        for (var i = 0; i < BornPoints.Length; i++)
        {
            // The number in the name equals the index in BornPoints, so "BornPoint9" is the
            // player's.
            var p = Child(born.Transform, "BornPoint" + i);
            p.Transform.LocalPosition = BornPoints[i];
        }

        var dance = Child(env.Transform, "Dance");
        var template = Resources.Load<Template>("Prefabs/Dancer");
        // Without the template the hub has no dancers, but the rest of the environment is still
        // built.
        if (template is not null)
        {
            const int count = 5;
            for (var i = 0; i < count; i++)
            {
                var d = EngineObject.Instantiate(template, dance.Transform);
                d.Name = "HubDancer" + i;
                // Centres the row on zero: for five dancers x is -2.4, -1.2, 0, 1.2 and 2.4. The
                // arc then puts the outer two 0.84 further back, and the turn below gives them
                // 14.4 degrees away from straight ahead, one to each side.
                var x = (i - (count - 1) / 2f) * 1.2f;
                // A shallow arc facing the camera.
                d.Transform.LocalPosition = new Vector3(x, 0, MathF.Abs(x) * 0.35f);
                d.Transform.LocalRotation = MathUtil.Euler(0, 180 - x * 6, 0);
            }
        }
        Child(env.Transform, "Level");

        var stick = new GameObject("TavelinCanvas");
        var canvas = stick.AddComponent<PyramidRally.Engine.UI.Canvas>();
        // A negative order keeps the stick beneath canvases of order zero and above.
        canvas.SortOrder = -1;
        stick.AddComponent<PyramidRally.Engine.UI.RectTransform>().SizeDelta = new Vector2(1080, 1920);
        var direction = Child(stick.Transform, "DirectionManager");
        direction.AddComponent<PyramidRally.Engine.UI.RectTransform>().Stretch();
        var joystick = direction.AddComponent<Joystick>();
        direction.AddComponent<JoystickView>();
        // A press on a button is the button's, not the stick's.
        joystick.IsPointerOverInterface = () => PyramidRally.Engine.Engine.Current.Ui.PointerOverInterface;
    }
}

/// <summary>The hub's slow camera sway around the dancing group; switched off with its object when a match starts.</summary>
public sealed class HubCamera : Behaviour
{
    public static readonly Vector3 Focus = new(0, 1.1f, 0.5f);
    public static readonly Vector3 Eye = new(0, 2.4f, -9.6f);

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        // The pose is worked out from total time, not added up frame by frame, so it cannot drift.
        var t = Time.TimeSinceStart;
        // Swings up to 0.22 radians, about 12.6 degrees, to either side, with a full swing taking
        // about 25 seconds.
        var angle = SimMath.Sin(t * 0.25f) * 0.22f;
        // Negative on purpose of the formula below: it is the signed distance from Focus along Z,
        // so the camera stays on the negative side.
        var radius = Eye.Z;
        // At time zero this gives (0, 2.4, -9.1), since the 9.6 counts from Focus.Z at 0.5. At the
        // widest swing x is about 2.1 and z about -8.9, while the height drifts between 2.25 and
        // 2.55.
        var eye = new Vector3(Focus.X - SimMath.Sin(angle) * radius, Eye.Y + SimMath.Sin(t * 0.4f) * 0.15f, Focus.Z + SimMath.Cos(angle) * radius);
        cam.Transform.Position = eye;
        // Must follow the move, because the direction depends on the new position.
        cam.Transform.LookAt(Focus);
    }
}
