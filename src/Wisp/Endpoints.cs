namespace WispSDK;

/// <summary>
/// The service's paths. The root (scheme, host, port) is a setting; every path starts with "/v2".
/// </summary>
public static class Endpoints
{
    public const string USER_EP = "/v2/user";
    public const string INIT_EP = "/v2/open/init";
    public const string SESSION_EP = "/v2/data/session";
    public const string OPEN_EP = "/v2/open";
    public const string PROGRESSION_EP = "/v2/data/progression";
    public const string EVENT_EP = "/v2/data/event";
    public const string MONITORING_EP = "/v2/data/monitoring";
    public const string REVENUE_EP = "/v2/data/revenue";
    public const string TRANSACTION_EP = "/v2/data/transaction";
    public const string MMP_EP = "/v2/mmp";
    public const string AS_IAP_VERIFICATION_EP = "/v2/iap/as";
    public const string GP_IAP_VERIFICATION_EP = "/v2/iap/gp";

    /// <summary>The path of a request type; TEST and unknown values have none.</summary>
    public static string PathOf(RequestType type) => type switch
    {
        RequestType.USER => USER_EP,
        RequestType.INIT => INIT_EP,
        RequestType.SESSION => SESSION_EP,
        RequestType.OPEN => OPEN_EP,
        RequestType.PROGRESSION => PROGRESSION_EP,
        RequestType.EVENT => EVENT_EP,
        RequestType.MONITORING => MONITORING_EP,
        RequestType.REVENUE => REVENUE_EP,
        RequestType.TRANSACTION => TRANSACTION_EP,
        RequestType.MMP => MMP_EP,
        RequestType.AS_IAP_VERIFICATION => AS_IAP_VERIFICATION_EP,
        RequestType.GP_IAP_VERIFICATION => GP_IAP_VERIFICATION_EP,
        _ => "",
    };

    /// <summary>The full address of a request type under <paramref name="root"/>; "" for TEST and unknown values.</summary>
    public static string GetRequestUrl(string root, RequestType type)
    {
        var path = PathOf(type);
        return path.Length == 0 ? "" : root + path;
    }

    /// <summary>The type whose path the address ends with (how the native side names a failed post).</summary>
    public static RequestType TypeOfUrl(string url)
    {
        var path = url;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)) path = uri.AbsolutePath;
        for (int v = 0; v <= 12; v++)
        {
            var p = PathOf((RequestType)v);
            if (p.Length > 0 && path.EndsWith(p, StringComparison.Ordinal)) return (RequestType)v;
        }
        return RequestType.TEST;
    }

    /// <summary>
    /// The upper-cased name's type; "TEST" and unknown names give OPEN.
    /// </summary>
    public static RequestType GetTypeWithName(string? name)
    {
        var upper = (name ?? "").ToUpperInvariant();
        if (upper != nameof(RequestType.TEST) && Enum.TryParse<RequestType>(upper, ignoreCase: false, out var t)
            && Enum.IsDefined(t) && !int.TryParse(upper, out _))
            return t;
        return RequestType.OPEN;
    }

    /// <summary>
    /// The service root from a setting: scheme and host with an optional port and path; a trailing
    /// "/v2" or "/" is dropped since every path adds it. Plain http is allowed only to loopback
    /// addresses. Returns null with a reason when the address cannot be used.
    /// </summary>
    public static string? NormalizeRoot(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"analytics address \"{text}\" is not an http or https address";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            problem = $"analytics address \"{text}\" uses plain http to a host that is not loopback; use https";
            return null;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo) || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = $"analytics address \"{text}\" must not carry user info, a query or a fragment";
            return null;
        }
        var root = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        if (root.EndsWith("/v2", StringComparison.OrdinalIgnoreCase)) root = root[..^3];
        return root.TrimEnd('/');
    }
}
