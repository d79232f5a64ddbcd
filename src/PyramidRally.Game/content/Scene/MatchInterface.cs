using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>The in-match interface: clock, kills, live ranking, skill buttons and the name labels.</summary>
internal static class MatchInterface
{
    public static readonly string[] LabelNames = { "Blue", "DeepRed", "Green", "Orange", "Purple", "Red", "Yellow", "Black", "Pink", "Brown" };

    public static void Build(Transform canvas, GameManager gm)
    {
        var info = Ui.Stretch(canvas, "InfoPanel");
        info.SetActive(false);
        gm.m_infoPanel = info;
        // Under the top bar and the ranking: the feedback never covers them.
        BuildFeedback(info.Transform, gm);
        BuildHints(info.Transform);

        var clockBack = Ui.Element(info.Transform, "Clock", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(300, 110));
        // The match's top bar is solid: name labels and count bubbles passing behind must not show through.
        Ui.AddImage(clockBack, "UIImg/pill", new Color(0.14f, 0.11f, 0.3f, 1f), raycast: false);
        Ui.ShowOnly(clockBack);
        var countdown = Ui.Element(clockBack.Transform, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(300, 110));
        gm.m_txtCountdown = Ui.AddText(countdown, "01:30", 72, Color.White);

        var killsBack = Ui.Element(info.Transform, "KillsBack", new Vector2(0, 1), new Vector2(30, -90), new Vector2(300, 100), new Vector2(0, 0.5f));
        Ui.AddImage(killsBack, "UIImg/pill", new Color(0.14f, 0.11f, 0.3f, 1f), raycast: false);
        Ui.ShowOnly(killsBack);
        var kills = Ui.Element(info.Transform, "Kills", new Vector2(0, 1), new Vector2(60, -90), new Vector2(360, 90), new Vector2(0, 0.5f));
        gm.m_txtKills = Ui.AddText(kills, "", 56, Ui.Sun, TextAnchor.MiddleLeft).Show(TextId.Kills, 0);
        Ui.ShowOnly(kills);

        var ranking = Ui.Element(info.Transform, "DynamicInfo", new Vector2(1, 1), new Vector2(-16, -160), new Vector2(495, 1000), new Vector2(1, 1));
        // Ten rows a hundred units apart would cover half the arena; the ranking is shown at a smaller scale.
        ranking.Transform.LocalScale = new System.Numerics.Vector3(0.64f, 0.64f, 1);
        Ui.ShowOnly(ranking);
        gm.m_objDynamicInfo = ranking;

        var skills = Ui.Stretch(canvas, "SkillPanel");
        skills.SetActive(false);
        gm.m_objSkillPanel = skills;
        var panel = skills.AddComponent<SkillPanel>();
        SkillButton(skills.Transform, "BtnSpeedup", new Vector2(-120, 420), new Color(1f, 0.72f, 0.1f), "UIImg/icon_speed", panel.OnSpeedup);
        SkillButton(skills.Transform, "BtnStrong", new Vector2(-120, 230), new Color(0.95f, 0.3f, 0.35f), "UIImg/icon_strong", panel.OnStrong);
    }

    /// <summary>The flash, the "+N" over the player's count and the notice of a collapsed rival under the kills.</summary>
    private static void BuildFeedback(Transform info, GameManager gm)
    {
        var root = Ui.Stretch(info, "Feedback");
        Ui.ShowOnly(root);
        var feedback = root.AddComponent<MatchFeedback>();
        var flashGo = Ui.Stretch(root.Transform, "Flash");
        var flash = Ui.AddImage(flashGo, null, new Color(1f, 0.2f, 0.28f, 0f), raycast: false);
        var gainGo = Ui.Element(root.Transform, "JoinGain", new Vector2(0, 0), Vector2.Zero, new Vector2(200, 80), new Vector2(0.5f, 0));
        var gain = Ui.AddText(gainGo, "+1", 56, Ui.Mint);
        gain.OutlineColor = new Color(0.03f, 0.2f, 0.1f, 0.95f);
        gain.OutlineWidth = 4;
        var notice = Ui.Element(root.Transform, "Notice", new Vector2(0, 1), new Vector2(30, -205), new Vector2(700, 84), new Vector2(0, 0.5f));
        notice.AddComponent<CanvasGroup>();
        Ui.AddImage(notice, "UIImg/pill", new Color(0.14f, 0.11f, 0.3f, 0.92f), raycast: false);
        var noticeTextGo = Ui.Element(notice.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(650, 80));
        var noticeText = Ui.AddText(noticeTextGo, "", 44, Ui.Sun);
        noticeText.Ellipsis = true;
        feedback.Bind(gain, notice, noticeText, flash);
        gm.m_feedback = feedback;
    }

    /// <summary>The first match's hints, one at a time, above the skill buttons and clear of the ranking.</summary>
    private static void BuildHints(Transform info)
    {
        // Two lines fit: a long hint wraps rather than losing words.
        var go = Ui.Element(info, "Hint", new Vector2(0.5f, 0), new Vector2(0, 600), new Vector2(860, 150));
        Ui.AddImage(go, "UIImg/button", new Color(0.14f, 0.11f, 0.3f, 0.92f), raycast: false);
        Ui.ShowOnly(go);
        var textGo = Ui.Element(go.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(800, 140));
        var text = Ui.AddText(textGo, "", 46, Color.White);
        info.GameObject.AddComponent<FirstMatchHints>().Bind(go, text);
    }

    private static void SkillButton(Transform parent, string name, Vector2 pos, Color color, string icon, Action onClick)
    {
        var go = Ui.Element(parent, name, new Vector2(1, 0), pos, new Vector2(160, 160));
        Ui.AddImage(go, "UIImg/circle", color);
        go.AddComponent<Button>().AddListener(onClick);
        var ic = Ui.Element(go.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        Ui.AddImage(ic, icon, Color.White, raycast: false);
        var mask = Ui.Element(go.Transform, "Mask", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
        var m = Ui.AddImage(mask, "UIImg/circle", new Color(0, 0, 0, 0.55f), raycast: false);
        m.Type = ImageType.Filled;
        m.FillMethod = FillMethod.Radial360;
        m.FillAmount = 0;
        var badge = Ui.Element(go.Transform, "Badge", new Vector2(1, 1), new Vector2(-18, -18), new Vector2(64, 64));
        Ui.AddImage(badge, "UIImg/circle", Ui.Ink, raycast: false);
        var text = Ui.Element(go.Transform, "Text", new Vector2(1, 1), new Vector2(-18, -16), new Vector2(64, 64));
        Ui.AddText(text, "0", 40, Color.White);
        // The key or pad button that presses it, for the device last used (the skill panel keeps it in step).
        var prompt = Ui.Element(go.Transform, "Prompt", new Vector2(0, 0), new Vector2(14, 14), new Vector2(76, 50));
        Ui.AddImage(prompt, "UIImg/pill", new Color(0.1f, 0.08f, 0.22f, 0.85f), raycast: false);
        var label = Ui.Element(prompt.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(72, 46));
        Ui.AddText(label, name == "BtnSpeedup" ? TextId.PromptSpeedupKey : TextId.PromptStrongKey, 32, Color.White);
        // What the button wears only shows: the button's own disc takes the press.
        foreach (var part in new[] { ic, mask, badge, text, prompt }) Ui.ShowOnly(part);
    }

    /// <summary>The off-screen arrows: one per colour and "Blue" for every skin, each with its distance label.</summary>
    public static void BuildArrows(Transform canvas)
    {
        var container = Ui.Stretch(canvas, "Arrows");
        Ui.ShowOnly(container);
        foreach (var name in LabelNames)
        {
            var arrow = Ui.Element(container.Transform, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
            Ui.AddImage(arrow, "UIImg/arrow", Color.White, raycast: false);
            // The label is the first child; it sits on the disc of the arrow and stays upright.
            var label = Ui.Element(arrow.Transform, "Distance", new Vector2(0.5f, 0.5f), new Vector2(0, -18), new Vector2(120, 50));
            var text = Ui.AddText(label, "0m", 30, Color.White);
            text.OutlineColor = new Color(0.08f, 0.05f, 0.2f, 0.9f);
            text.OutlineWidth = 3;
            Ui.Symbol(arrow.Transform, new Vector2(0, 20), 44, 32);
            arrow.SetActive(false);
        }
    }

    /// <summary>One label per group: the nickname, a coloured marker below it, and the dancer count on the marker.</summary>
    public static void BuildNicknames(Transform canvas)
    {
        var container = Ui.Stretch(canvas, "Nicknames");
        Ui.ShowOnly(container);
        foreach (var name in LabelNames)
        {
            var label = Ui.Element(container.Transform, name, new Vector2(0, 0), Vector2.Zero, new Vector2(420, 130), new Vector2(0.5f, 0));
            var text = label.AddComponent<Text>();
            text.FontSize = 36;
            text.Alignment = TextAnchor.UpperCenter;
            text.Bold = true;
            text.Ellipsis = true;
            var marker = Ui.Element(label.Transform, "Marker", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(110, 62));
            Ui.AddImage(marker, "UIImg/pill", Color.White, raycast: false);
            var count = Ui.Element(marker.Transform, "Count", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(110, 62));
            // White on the group's colour: a solid dark outline keeps it readable on the lightest ones.
            var countText = Ui.AddText(count, "1", 40, Color.White);
            countText.OutlineColor = RowLook.DarkOutline;
            // The marker stays the label's first child; the group's symbol stands beside it.
            Ui.Symbol(label.Transform, new Vector2(-88, 34 - 65), 60, 44);
            label.SetActive(false);
        }
        // The player's label is drawn over every other one.
        container.Transform.Find("Blue")!.SetSiblingIndex(LabelNames.Length - 1);
    }
}
