/*
 * Compares the stored consent with the stored terms version at start, then either loads the main
 * scene or leaves the blocking canvas up until ClickYes. The two reading links go through the
 * parental gate and leave the consent unchanged.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Flow;

/// <summary>The consent gate: the main scene loads only once the current terms are accepted.</summary>
public class LockPrivacy : Component
{
    public const string IsPrivacyAgreeKey = "IsPrivacyAgree";
    public const string LocalVersionKey = "PrivacyAgreeLocalVer";
    public const string ServerVersionKey = "PrivacyAgreeServVer";

    public Canvas? Block;
    public MainLevelLoader? Loader;
    /// <summary>The start-up scene's parental gate: the links leave the game, so they wait behind it.</summary>
    internal GateDoor? _gateDoor;

    public static bool IsConsentCurrent()
    {
        int local = Preferences.GetInt(LocalVersionKey, 0);
        int server = Preferences.GetInt(ServerVersionKey, 0);
        int agreed = Preferences.GetInt(IsPrivacyAgreeKey, 0);
        // Agreement alone is not enough: accepted version 2 against server version 3 asks again.
        // With nothing stored, agreed is 0 and the block stays.
        return agreed == 1 && local >= server;
    }

    protected override void Start()
    {
        bool current = IsConsentCurrent();
        if (Block is not null) Block.Enabled = !current;
        if (current) Loader?.Load();
    }

    public void ClickYes()
    {
        if (Block is not null) Block.Enabled = false;
        Preferences.SetInt(IsPrivacyAgreeKey, 1);
        // Records which version was accepted, so the next start passes until the server version
        // rises above it.
        Preferences.SetInt(LocalVersionKey, Preferences.GetInt(ServerVersionKey, 0));
        GameServices.Current.MediationAds.HasUserConsent = true;
        Loader?.Load();
    }

    public void ClickRead() => OpenBehindGate(GameEnvironment.Settings.PrivacyPolicyUrl);

    public void ClickReadTerms() => OpenBehindGate(GameEnvironment.Settings.TermsOfUseUrl);

    private void OpenBehindGate(string url)
    {
        // With no gate the link stays closed rather than opening without a grown-up's answer.
        if (_gateDoor is null) Log.Warning("There is no parental gate in this scene; the link is not opened");
        else _gateDoor.OpenLinkBehindGate(url);
    }
}
