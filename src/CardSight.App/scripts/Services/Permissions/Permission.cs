namespace CardSight.App;

/// <summary>A runtime permission; the member name is also the platform's permission name.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The permission vocabulary's own name, matched by the screens' text keys.")]
public enum Permission
{
    ADD_VOICEMAIL = 0,
    BODY_SENSORS = 1,
    CAMERA = 2,
    READ_EXTERNAL_STORAGE = 3,
    READ_PHONE_STATE = 4,
    RECEIVE_WAP_PUSH = 5,
    RECORD_AUDIO = 6,
    USE_SIP = 7,
    WRITE_EXTERNAL_STORAGE = 8,
}
