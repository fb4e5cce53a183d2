namespace WispSDK;

public enum WispEnvironment { Production = 0, Development = 1 }

public enum LevelEvent { None = 0, Start = 1, Fail = 2, Complete = 3, Pause = 4 }

public enum IDFAStatus { Authorized = 0, Denied = 1, Restricted = 2, NotDetermined = 3 }

public enum WispIAPType { Purchase = 0, Subscription = 1 }

/// <summary>What a record is sent as; the value is what the queue file stores.</summary>
public enum RequestType
{
    USER = 0,
    INIT = 1,
    SESSION = 2,
    OPEN = 3,
    PROGRESSION = 4,
    EVENT = 5,
    MONITORING = 6,
    REVENUE = 7,
    TEST = 8,
    TRANSACTION = 9,
    MMP = 10,
    AS_IAP_VERIFICATION = 11,
    GP_IAP_VERIFICATION = 12,
}

/// <summary>Outcome classes of one HTTP request, as the client's routines tell them apart.</summary>
public enum RequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

public static class IDFAUtilities
{
    public static IDFAStatus GetType(string? status) => status switch
    {
        "Authorized" => IDFAStatus.Authorized,
        "Denied" => IDFAStatus.Denied,
        "Restricted" => IDFAStatus.Restricted,
        _ => IDFAStatus.NotDetermined,
    };
}
