using PyramidRally.Engine;
using PyramidRally.Engine.Input;
using PyramidRally.Game.Content;
using PyramidRally.Engine.Tweening;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>The in-match skill buttons: each spends one collected pick-up on a 10-second power-up.</summary>
public sealed class SkillPanel : Behaviour
{
    public const float Duration = 10f;

    private Transform? m_tfSpeedupMask;
    private Transform? m_tfStrongMask;
    private bool m_bCanClickSpeedup;
    private bool m_bCanClickStrong;

    public bool CanClickSpeedup => m_bCanClickSpeedup;
    public bool CanClickStrong => m_bCanClickStrong;

    /// <summary>The pad buttons of the two skills; their keys are the player's (<see cref="KeyBindings"/>, Q and E at first).</summary>
    public const PadButton SpeedupPad = PadButton.LeftShoulder;
    public const PadButton StrongPad = PadButton.RightShoulder;

    protected override void OnEnable() => InitData();

    protected override void Update()
    {
        var input = Engine.Input;
        var keys = KeyBindings.For(Engine);
        // A key or pad button presses the skill's button, with the button's own rules (not while a key is being bound).
        if (!KeysPanel.Capturing(Engine))
        {
            if (AnyDown(input, keys.KeysOf(KeyAction.Speedup)) || input.GetPadDown(SpeedupPad)) Press("BtnSpeedup");
            if (AnyDown(input, keys.KeysOf(KeyAction.Strong)) || input.GetPadDown(StrongPad)) Press("BtnStrong");
        }
        var pad = input.LastDevice == InputDevice.Pad;
        if (pad)
        {
            Prompt(SpeedupPrompt, TextId.PromptSpeedupPad);
            Prompt(StrongPrompt, TextId.PromptStrongPad);
        }
        else
        {
            // The player's own key, as printed on the keyboard.
            KeyPrompt(SpeedupPrompt, keys.First(KeyAction.Speedup), ref m_speedupKeyShown);
            KeyPrompt(StrongPrompt, keys.First(KeyAction.Strong), ref m_strongKeyShown);
        }
    }

    private static bool AnyDown(InputState input, Key[] keys)
    {
        foreach (var k in keys)
            if (input.GetKeyDown(k)) return true;
        return false;
    }

    private const string SpeedupPrompt = "BtnSpeedup/Prompt/Text";
    private const string StrongPrompt = "BtnStrong/Prompt/Text";
    // The key each prompt shows with its name, so the name is made only when the key changes.
    private (Key key, string name)? m_speedupKeyShown;
    private (Key key, string name)? m_strongKeyShown;

    // The prompts' texts, found once by their paths (again when one is gone or no longer there).
    private Text? m_speedupPromptText;
    private Text? m_strongPromptText;

    private ref Text? KeptPrompt(string path) => ref path == SpeedupPrompt ? ref m_speedupPromptText : ref m_strongPromptText;

    /// <summary>The text at <paramref name="path"/> under the panel, as finding it by its path gives it.</summary>
    internal Text? PromptText(string path)
    {
        ref var kept = ref KeptPrompt(path);
        if (kept is { IsGone: false } && kept.GetComponent<Text>() == kept && Under(kept.Transform, path)) return kept;
        return kept = Transform.Find(path)?.GameObject.GetComponent<Text>();
    }

    /// <summary>Whether <paramref name="t"/> stands at <paramref name="path"/> (names separated by '/') under the panel.</summary>
    private bool Under(Transform t, string path)
    {
        var end = path.Length;
        for (var at = t; ; at = at.Parent)
        {
            if (at is null) return false;
            var start = path.LastIndexOf('/', end - 1) + 1;
            if (!path.AsSpan(start, end - start).SequenceEqual(at.GameObject.Name)) return false;
            if (start == 0) return at.Parent == Transform;
            end = start - 1;
        }
    }

    private void KeyPrompt(string path, Key key, ref (Key key, string name)? shown)
    {
        var text = PromptText(path);
        if (shown is not { } s || s.key != key) shown = (key, KeyNames.Of(key));
        var name = shown.Value.name;
        if (text is not null && text.Value != name) text.Value = name;
    }

    private void Press(string button) => Transform.Find(button)?.GameObject.GetComponent<Button>()?.Click();

    private void Prompt(string path, TextId id)
    {
        var text = PromptText(path);
        if (text is null) return;
        if (text.GetComponent<LocalText>() is not { } shown || shown.Key != id || !shown.Shows(text)) text.Show(id);
    }

    public void InitData()
    {
        m_tfSpeedupMask = Transform.Find("BtnSpeedup/Mask");
        m_tfStrongMask = Transform.Find("BtnStrong/Mask");
        m_bCanClickSpeedup = true;
        m_bCanClickStrong = true;
    }

    private static PlayerGroup? Player => GameManager.GetInst().m_groupManager?.m_playerGroup;

    public void OnSpeedup()
    {
        var p = Player;
        if (!m_bCanClickSpeedup || p is null || p.m_skillSpeedup < 1) return;
        Utils.PlaySound("speedup", false, 1);
        p.m_skillSpeedup--;
        GameManager.GetInst().ReflushSpeedup();
        m_bCanClickSpeedup = false;
        SetSpeedupVal(1);
        SpeedupCountdown();
        EffectManager.GetInst()?.PlaySpeedup();
    }

    public void OnStrong()
    {
        var p = Player;
        if (!m_bCanClickStrong || p is null || p.m_skillStrong < 1) return;
        p.m_skillStrong--;
        GameManager.GetInst().ReflushStrong();
        m_bCanClickStrong = false;
        SetStrongVal(1);
        StrongCountdown();
        EffectManager.GetInst()?.PlayStrong();
    }

    public void SetSpeedupVal(float val) => SetFill(m_tfSpeedupMask, val);

    public void SetStrongVal(float val) => SetFill(m_tfStrongMask, val);

    private static void SetFill(Transform? mask, float val)
    {
        var image = mask?.GameObject.GetComponent<Image>();
        if (image is not null) image.FillAmount = val;
    }

    public void SpeedupCountdown()
    {
        var image = m_tfSpeedupMask?.GameObject.GetComponent<Image>();
        if (image is null) return;
        image.TweenFill(0f, Duration).OnComplete(() =>
        {
            m_bCanClickSpeedup = true;
            EffectManager.GetInst()?.StopSpeedup();
        });
    }

    public void StrongCountdown()
    {
        var image = m_tfStrongMask?.GameObject.GetComponent<Image>();
        if (image is null) return;
        image.TweenFill(0f, Duration).OnComplete(() =>
        {
            m_bCanClickStrong = true;
            EffectManager.GetInst()?.StopStrong();
        });
    }
}
