using CorvaneLib.Utils;

namespace CorvaneLib.NoxAppsServer;

/// <summary>Redeems a support code that the user typed: the server answers with a status and an action text.</summary>
public static class NoxSupportCodesManager
{
    private static readonly CVLogger s_logger = CVLogger.Create("NoxSupportCodesManager", null);

    /// <summary>Sends the code upper-cased; a code that cannot name a path segment is refused. Returns whether a request was sent.</summary>
    public static bool SendSupportCode(string code, Action<SupportCodeResponse?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (NoxServerApi.EscapePathSegment(code?.ToUpperInvariant()) is not { } segment)
        {
            s_logger.LogWarning("Not a support code: " + code);
            return false;
        }
        return NoxServerApi.MakeRequest("support-codes/id/" + segment + "/consume", null, callback);
    }
}
