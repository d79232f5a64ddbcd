using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>Asks for consent to the privacy terms until the player has agreed once; declining ends the program.</summary>
public sealed class PrivacyPanel : Behaviour
{
    public const string Key = "privacy";

    protected override bool WantsUpdate => false;

    public void OnAgree()
    {
        PlayerPrefs.SetString(Key, "agree");
        GameObject.SetActive(false);
    }

    /// <summary>Quits at once; nothing is stored, so the next start asks again.</summary>
    public void OnDisagree()
    {
        Debug.Log("privacy: declined, quitting");
        Application.Quit();
    }
}

/// <summary>The age reminder: only shows its text and closes.</summary>
public sealed class AgeReminderPanel : Behaviour
{
    protected override bool WantsUpdate => false;

    public void OnClose() => GameObject.SetActive(false);
}
