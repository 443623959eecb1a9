using PivraLua;

/// <summary>
/// The social-network login, sharing and event calls the scripts may make. None of them does
/// anything in this program: each takes its arguments and returns, no callback is ever called, and
/// the callback slots stay empty. They exist so that scripts calling them keep working.
/// </summary>
public class FacebookUtil
{
    /// <summary>A callback slot that stays nil: nothing here calls it.</summary>
    public static Action<string>? initCB;
    /// <summary>A callback slot that stays nil: nothing here calls it.</summary>
    public static Action<string>? loginCB;
    /// <summary>A callback slot that stays nil: nothing here calls it.</summary>
    public static Action<string>? apprequestCB;
    /// <summary>A callback slot that stays nil: nothing here calls it.</summary>
    public static Action<string>? shareCB;
    /// <summary>A callback slot that stays nil: nothing here calls it.</summary>
    public static Action<string>? getApplinkCB;

    /// <summary>Does nothing in this program; the callback is never called.</summary>
    public static void Init(Action<string>? cb) { }

    /// <summary>Does nothing in this program; the callback is never called.</summary>
    public static void LogIn(LuaTable? table, Action<string>? cb) { }

    /// <summary>Does nothing in this program; the callback is never called.</summary>
    public static void LogIn(string? loginBehavior, LuaTable? table, Action<string>? cb) { }

    /// <summary>Does nothing in this program; the callback is never called.</summary>
    public static void LogInForPublish(LuaTable? table, Action<string>? cb) { }

    /// <summary>Does nothing in this program; the callback is never called.</summary>
    public static void LogInForPublish(string? loginBehavior, LuaTable? table, Action<string>? cb) { }

    /// <summary>Does nothing in this program.</summary>
    public static void LogOut() { }

    /// <summary>Does nothing in this program.</summary>
    public static void LogAppEvent(string? appEventName, string? eventValues) { }

    /// <summary>Does nothing in this program; the callback is never called.</summary>
    public static void AppRequestCase1(string? message, int actionType, string? objectId, LuaTable? to, string? data, string? title, Action<string>? cb) { }

    /// <summary>Does nothing in this program; the callback is never called.</summary>
    public static void AppRequestCase2(string? message, LuaTable? to, LuaTable? filters, LuaTable? excludeIds, int? maxRecipients, string? data, string? title, Action<string>? cb) { }

    /// <summary>Does nothing in this program; the callback is never called.</summary>
    public static void AppRequestCase3(string? message, int actionType, string? objectId, LuaTable? filters, LuaTable? excludeIds, int? maxRecipients, string? data, string? title, Action<string>? cb) { }

    /// <summary>Does nothing in this program; the callback is never called.</summary>
    public static void FeedShare(string? toId, string? link, string? linkName, string? linkCaption, string? linkDescription, string? picture, string? mediaSource, Action<string>? cb) { }

    /// <summary>Does nothing in this program; the callback is never called.</summary>
    public static void GetAppLink(Action<string>? cb) { }

    /// <summary>Does nothing in this program; the callback is never called.</summary>
    public static void ShareLink(string? contentURL, string? contentTitle, string? contentDescription, string? photoURL, Action<string>? cb) { }
}
