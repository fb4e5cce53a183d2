/*
 * Checks the fixed tables and text conversions the client relies on: request addresses, type
 * names, service roots, retry delays and consent texts. Most rows outside the normal range expect
 * a fallback value instead of an exception.
 */
namespace WispSDK.Tests;

public class EndpointTests
{
    /// <summary>
    /// A type without an address, or a number such as 13, gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(RequestType.USER, "https://s/v2/user")]
    [InlineData(RequestType.INIT, "https://s/v2/open/init")]
    [InlineData(RequestType.SESSION, "https://s/v2/data/session")]
    [InlineData(RequestType.PROGRESSION, "https://s/v2/data/progression")]
    [InlineData(RequestType.GP_IAP_VERIFICATION, "https://s/v2/iap/gp")]
    [InlineData(RequestType.TEST, "")]
    [InlineData((RequestType)13, "")]
    public void Request_urls(RequestType type, string expected) => Assert.Equal(expected, Endpoints.GetRequestUrl("https://s", type));

    /// <summary>
    /// Case is ignored, but TEST, unknown names and digits fall back to OPEN. "4" is there because
    /// the platform's enum parser would accept it as a number.
    /// </summary>
    [Theory]
    [InlineData("progression", RequestType.PROGRESSION)]
    [InlineData("Mmp", RequestType.MMP)]
    [InlineData("TEST", RequestType.OPEN)]
    [InlineData("nothing", RequestType.OPEN)]
    [InlineData("4", RequestType.OPEN)]
    public void Type_by_name(string name, RequestType expected) => Assert.Equal(expected, Endpoints.GetTypeWithName(name));

    /// <summary>
    /// A closing slash and a closing /v2 are cut off, since request addresses add /v2 themselves;
    /// another path such as /base stays. Plain http passes for the local machine.
    /// </summary>
    [Theory]
    [InlineData("https://a.example", "https://a.example")]
    [InlineData("https://a.example/v2", "https://a.example")]
    [InlineData("https://a.example/v2/", "https://a.example")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080/v2", "http://localhost:5080")]
    [InlineData("https://a.example/base", "https://a.example/base")]
    public void Service_roots_are_accepted(string text, string root)
    {
        Assert.Equal(root, Endpoints.NormalizeRoot(text, out var problem));
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("http://a.example")] // plain http off the machine
    [InlineData("ftp://127.0.0.1")]
    [InlineData("not a url")]
    [InlineData("https://u:p@a.example")]
    public void Unusable_roots_are_refused_with_a_reason(string text)
    {
        Assert.Null(Endpoints.NormalizeRoot(text, out var problem));
        Assert.NotNull(problem);
    }

    /// <summary>
    /// The delay is 1000 ms doubled tryCount mod 6 times, so it starts over after 32 s: 13 mod 6 is
    /// 1, giving 2000.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 2000)]
    [InlineData(2, 4000)]
    [InlineData(3, 8000)]
    [InlineData(4, 16000)]
    [InlineData(5, 32000)]
    [InlineData(6, 1000)]
    [InlineData(13, 2000)]
    public void Back_off_table(int tryCount, int ms) => Assert.Equal(ms, RequestQueueSystem.RetryDelayMs(tryCount));

    /// <summary>
    /// Matching is case-sensitive, and unmatched text counts as NotDetermined.
    /// </summary>
    [Theory]
    [InlineData("Authorized", IDFAStatus.Authorized)]
    [InlineData("Denied", IDFAStatus.Denied)]
    [InlineData("Restricted", IDFAStatus.Restricted)]
    [InlineData("authorized", IDFAStatus.NotDetermined)]
    [InlineData("", IDFAStatus.NotDetermined)]
    public void Consent_status_texts(string text, IDFAStatus status) => Assert.Equal(status, IDFAUtilities.GetType(text));
}
