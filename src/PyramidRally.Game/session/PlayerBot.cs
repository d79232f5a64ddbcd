using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>
/// Steers the player's group as a simple human would: toward free dancers and smaller groups, away from bigger
/// ones and from the walls. It moves the stick (the gamepad's), so it plays through the same joystick as a player;
/// it stands for no device, so the prompts on screen stay those of whoever watches (the keyboard's until they use
/// another).
/// </summary>
public sealed class PlayerBot
{
    private const float FleeRadius = 9f;
    private const float ChaseRadius = 22f;

    private double m_startedAt = -1;

    public Vector3 LastDirection { get; private set; }

    public void Drive(GameManager gm)
    {
        var player = gm.m_groupManager?.m_playerGroup;
        var cam = Camera.Main;
        if (player is null || cam is null || player.m_listGroupDancer.Count == 0) return;
        var me = player.Transform.Position;
        var mine = player.m_listGroupDancer.Count;
        var wish = Vector3.Zero;
        var now = PyramidRally.Engine.Engine.Current.Clock.TimeExact;
        if (m_startedAt < 0) m_startedAt = now;
        // Like most players, it first runs straight up the arena to see what is about.
        var opening = now - m_startedAt < 2.5;

        foreach (var enemy in gm.m_groupManager!.m_listEnemyGroup)
        {
            var n = enemy.m_listGroupDancer.Count;
            var d = Flat(enemy.Transform.Position - me);
            var dist = d.Length();
            if (dist < 1e-3f) continue;
            var threat = n > mine && n > 1 && mine > 1 && !player.m_bStrong;
            if (threat && dist < FleeRadius) wish -= d / dist * (FleeRadius - dist) * 3f;
            else if (n < mine && n > 1 && dist < ChaseRadius) wish += d / dist * (ChaseRadius - dist) * 0.4f * n;
        }

        // The nearest free dancer is always worth a detour.
        Vector3? nearest = null;
        var best = float.MaxValue;
        foreach (var f in gm.m_groupManager.m_listFreeDancer)
        {
            if (!f.IsAlive() || f.Found) continue;
            var d = Flat(f.Transform.Position - me).LengthSquared();
            if (d < best)
            {
                best = d;
                nearest = f.Transform.Position;
            }
        }
        if (nearest is Vector3 target)
        {
            var d = Flat(target - me);
            var len = d.Length();
            if (len > 1e-3f) wish += d / len * 4f;
        }

        // Keep off the walls.
        var margin = 6f;
        if (me.X < gm.m_fMinW + margin) wish.X += 6;
        if (me.X > gm.m_fMaxW - margin) wish.X -= 6;
        if (me.Z < gm.m_fMinH + margin) wish.Z += 6;
        if (me.Z > gm.m_fMaxH - margin) wish.Z -= 6;

        if (opening) wish = Flat(cam.Transform.Forward);
        UseSkills(gm, player);
        if (wish.LengthSquared() < 1e-4f) wish = player.Transform.Forward;
        var dir = BotSteering.AroundBuildings(PyramidRally.Engine.Navigation.NavMesh.Current, me, Vector3.Normalize(Flat(wish)));
        LastDirection = dir;

        var forward = Flat(cam.Transform.Forward);
        var right = Flat(cam.Transform.Right);
        if (forward.LengthSquared() < 1e-4f) forward = Vector3.UnitZ;
        if (right.LengthSquared() < 1e-4f) right = Vector3.UnitX;
        forward = Vector3.Normalize(forward);
        right = Vector3.Normalize(right);
        PyramidRally.Engine.Engine.Current.Input.DriveStick(new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, forward)));
    }

    /// <summary>Spends a speedup whenever one is ready, and a strong when a bigger group is close.</summary>
    private static void UseSkills(GameManager gm, PlayerGroup player)
    {
        var panel = gm.m_objSkillPanel?.GetComponent<SkillPanel>();
        if (panel is null || !panel.IsActiveAndEnabled) return;
        if (player.m_skillSpeedup > 0 && panel.CanClickSpeedup) panel.OnSpeedup();
        if (player.m_skillStrong > 0 && panel.CanClickStrong && !player.m_bStrong)
        {
            var me = player.Transform.Position;
            foreach (var e in gm.m_groupManager!.m_listEnemyGroup)
                if (e.m_listGroupDancer.Count > player.m_listGroupDancer.Count && Vector3.Distance(e.Transform.Position, me) < 15f)
                {
                    panel.OnStrong();
                    break;
                }
        }
    }

    public void Release()
    {
        PyramidRally.Engine.Engine.Current.Input.DriveStick(Vector2.Zero);
        m_startedAt = -1;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
