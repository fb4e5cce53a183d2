using Engine;

namespace WispSDK;

/// <summary>
/// The client's log lines: plain lines only while the log mode is on, warnings always (as error
/// lines). Lines carry the logger as their context so the client's own log hook skips them.
/// </summary>
public sealed class WispLogger(LogChannel channel, Func<bool> logModeActive)
{
    public bool IsActive => logModeActive();

    public void Log(string text)
    {
        if (logModeActive()) channel.Info(text, this);
    }

    public void LogWarning(string text) => channel.Error(text, this);

    public static string PrintInitResponse(DataModels.InitResponse r) =>
        string.Join(" ", "Printed Response Data :", r.ab_test_id, Bool(r.update_ab), r.user_tag);

    public static string PrintUserResponse(DataModels.UserResponse r) =>
        string.Join(" ", "Printed Response Data :", Compliance(r.compliance_content), r.country_code, r.user_id, Bool(r.is_first_open));

    public static string PrintProgressionData(DataModels.ProgressionData p) => "Printed Progression Data :" + p.type + " : " + p.level;

    public static string PrintInitRequest(DataModels.InitData d) =>
        string.Join(" ", "Printed Init Data : ", d.ab_test_id, d.api, d.app_version, d.country_code, d.session_id, d.session_num);

    static string Bool(bool b) => b ? "True" : "False";

    static string Compliance(DataModels.ComplianceContent? c) => c == null ? "" :
        $"ComplianceContent(header={c.header}, content={c.content}, tos_text={c.tos_text}, pp_text={c.pp_text}, tos_url={c.tos_url}, pp_url={c.pp_url}, ok_text={c.ok_text})";
}
