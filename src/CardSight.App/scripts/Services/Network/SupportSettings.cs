using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The support form's and the claim's service settings, by name in "services.json" (or
/// CARDSIGHT_&lt;NAME&gt; in the environment). None is built in.
/// </summary>
public static class SupportSettings
{
    public const string Endpoint = "support_endpoint";
    public const string Mailbox = "support_mailbox";
    public const string KeyName = "support_key_name";
    public const string KeyValue = "support_key_value";
    public const string DebugWord = "support_debug_word";
    public const string DebugCode = "support_debug_code";
    public const string TimeoutSeconds = "support_timeout_seconds";
    public const string ClaimAddress = "claim_address";
    public const string PartnerStorePage = "partner_store_page";
    public const string PrivacyPage = "privacy_page";

    /// <summary>How long a support send may take before it counts as failed.</summary>
    public const double DefaultTimeoutSeconds = 30;

    /// <summary>The settings of the running application; read from its data folder before its context exists.</summary>
    public static ServiceSettings Current =>
        MainContextView.instance?.context is MainContextRoot root ? root.Services : ServiceSettings.Load(Application.PersistentDataPath);
}
