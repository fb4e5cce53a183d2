/*
 * Compares the exact JSON of the record kinds with hand-written text, so a changed field order,
 * default or number format shows up here. The shared prefix holds the base fields and has no
 * closing brace: a test appends the fields of its record kind and the brace, or the brace alone.
 * The fill helper sets the matching values on a record. The remaining tests check the parts that
 * text is made of: durations, time zone offsets, short decimals, the reused writer and the
 * signature.
 */
using WispSDK.DataModels;

namespace WispSDK.Tests.DataModels;

public class RecordJsonTests
{
    // Written by hand from the wire rules: base fields in their order, "" for unset text, [] for the labels.
    const string Base =
        "{\"platform\":\"android\",\"environment\":\"development\",\"creation_date\":1700000000123,\"session_id\":1700000000000," +
        "\"session_num\":3,\"real_time_since_start_up\":12.5,\"user_id\":\"user-42\",\"is_debug\":false,\"idfa\":\"ad-1\"," +
        "\"idfv\":\"dev-1\",\"ab_test_id\":\"\",\"user_tag\":\"NO_TAG\",\"user_labels\":[],\"country_code\":\"DE\"," +
        "\"bundle_id\":\"com.test.app\",\"app_version\":\"1.0.0\",\"build_no\":\"-1\",\"device_model\":\"Desk\"," +
        "\"os_version\":\"Linux\",\"sdk_version\":\"v0.2.0\",\"engine_version\":\"1.0.0\",\"lang\":\"DE\"," +
        "\"timezone_offset\":\"03:00:00\",\"connection_type\":\"wifi\",\"consent_status\":\"NotDetermined\",\"order\":7,\"api\":\"v2\"";

    /// <summary>
    /// Sets the values the shared prefix expects and returns the same object in its own type, so it
    /// can wrap an object initializer. Platform, environment, is_debug, ab_test_id, user_tag,
    /// user_labels and build_no are left alone, so for those the prefix checks what the record
    /// itself supplies. Changing a value here means changing the prefix too.
    /// </summary>
    static T Fill<T>(T r) where T : BaseData
    {
        r.creation_date = 1700000000123;
        r.session_id = 1700000000000;
        r.session_num = 3;
        r.real_time_since_start_up = 12.5;
        r.user_id = "user-42";
        r.idfa = "ad-1";
        r.idfv = "dev-1";
        r.country_code = "DE";
        r.bundle_id = "com.test.app";
        r.app_version = "1.0.0";
        r.device_model = "Desk";
        r.os_version = "Linux";
        r.sdk_version = "v0.2.0";
        r.engine_version = "1.0.0";
        r.lang = "DE";
        r.timezone_offset = "03:00:00";
        r.connection_type = "wifi";
        r.consent_status = "NotDetermined";
        r.order = 7;
        r.api = "v2";
        return r;
    }

    const WispEnvironment Dev = WispEnvironment.Development;

    /// <summary>
    /// Rows hold a label, the filled record and the text expected after the shared prefix, closing
    /// brace included. JSON inside custom_data or log_data is a string, so its quotes appear
    /// escaped. The battery level is passed as a fraction and written as a percentage, which turns
    /// -1 into -100.
    /// </summary>
    public static TheoryData<string, BaseData, string> Records()
    {
        var session = Fill(new SessionData(Dev) { start_time = 1700000000000 });
        // The end lies 1250 ms after the start, which the session row expects as 1.2.
        session.AssignEndTimeAndDuration(1700000001250);
        return new()
        {
            { "user", Fill(new BaseData(Dev)), "}" },
            { "init", Fill(new InitData(Dev) { is_first_open = true }), ",\"is_first_open\":true}" },
            { "open", Fill(new OpenData(Dev)), ",\"is_first_open\":true,\"update_ab\":true}" },
            { "session", session, ",\"start_time\":1700000000000,\"end_time\":1700000001250,\"duration\":1.2}" },
            {
                "progression",
                Fill(new ProgressionData(Dev, "4") { type = "complete", level_try_count = 2, level_duration = 12.3, custom_data = Utilities.BuildCustomJson(new CustomData().AddObject("score", 120)) }),
                ",\"type\":\"complete\",\"level\":\"4\",\"level_try_count\":2,\"level_duration\":12.3,\"custom_data\":\"{\\\"score\\\": \\\"120\\\"}\"}"
            },
            { "event", Fill(new EventData(Dev, "3") { type = "hammer_booster_purchased", custom_data = "3" }), ",\"type\":\"hammer_booster_purchased\",\"level\":\"3\",\"custom_data\":\"3\"}" },
            { "revenue", Fill(new RevenueData(Dev, "1")), ",\"type\":\"\",\"level\":\"1\",\"rev_data\":\"\",\"custom_data\":\"\"}" },
            {
                "transaction",
                Fill(new TransactionData(Dev, "2") { type = "level_reward", amount = 50, final_amount = 150, source = "level_end" }),
                ",\"type\":\"level_reward\",\"amount\":50,\"final_amount\":150,\"source\":\"level_end\",\"level\":\"2\"}"
            },
            { "mmp", Fill(new MmpData(Dev) { mmp_user_id = "m-1" }), ",\"mmp_user_id\":\"m-1\"}" },
            {
                "monitoring",
                Fill(new MonitoringData(Dev, "5", -1f, "Unknown") { type = "low_avg_fps", log_data = new FPSData(24.5).ToJson() }),
                ",\"type\":\"low_avg_fps\",\"battery_level\":-100,\"battery_status\":\"Unknown\",\"lowPowerModeEnabled\":\"\",\"level\":\"5\",\"log_data\":\"{\\\"fps\\\":24.5}\"}"
            },
            {
                "iap",
                Fill(new IapVerificationData(Dev) { transaction_id = "t", item_id = "i", currency = "EUR", price = 199, is_subscription = true }),
                ",\"transaction_id\":\"t\",\"item_id\":\"i\",\"currency\":\"EUR\",\"price\":199,\"is_subscription\":true}"
            },
        };
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Each_record_kind_is_written_field_for_field(string kind, BaseData record, string extra)
    {
        // The label only tells the rows apart in the test results.
        _ = kind;
        Assert.Equal(Base + extra, record.ToJson());
    }

    [Fact]
    public void Production_and_a_request_descriptor_keep_their_texts()
    {
        Assert.StartsWith("{\"platform\":\"android\",\"environment\":\"production\",", new BaseData(WispEnvironment.Production).ToJson());
        // The data already holds an escaped quote, so writing the descriptor escapes it a second
        // time, and parsing must undo just that one layer. The address is built from the root and
        // the request type, while the type itself is stored as the number 5.
        var request = new WispRequest("http://127.0.0.1:9", RequestType.EVENT, "{\"a\":\"q\\\"\"}", "u") { tryCount = 2, lastTryTS = 5 };
        Assert.Equal("{\"url\":\"http://127.0.0.1:9/v2/data/event\",\"data\":\"{\\\"a\\\":\\\"q\\\\\\\"\\\"}\",\"tryCount\":2,\"lastTryTS\":5,\"userId\":\"u\",\"requestType\":5}", request.ToJson());
        var back = WispRequest.Parse(request.ToJson())!;
        Assert.Equal(request.data, back.data);
        Assert.Equal(RequestType.EVENT, back.requestType);
    }

    [Theory]
    [InlineData(1250, 1.2)] // a tie goes to the even digit
    [InlineData(1350, 1.4)] // 1.35 in single precision lies above the tie
    [InlineData(1249, 1.2)]
    [InlineData(0, 0.0)]
    [InlineData(61_440, 61.4)]
    public void Session_duration_is_single_precision_seconds_rounded_to_one_decimal(long ms, double expected)
    {
        // The start is 1,000 and not 0, so using the end time by mistake would show: with 0 ms the
        // end is 1,000 and the duration must still be 0.
        var s = new SessionData(Dev) { start_time = 1_000 };
        s.AssignEndTimeAndDuration(1_000 + ms);
        Assert.Equal(expected, s.duration);
    }

    /// <summary>
    /// Hours and minutes of a negative offset both carry the sign, as in -5 and -30, yet the text
    /// has a single minus in front. A positive offset gets no plus sign.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "03:00:00")]
    [InlineData(0, 0, "00:00:00")]
    [InlineData(-5, -30, "-05:30:00")]
    [InlineData(5, 45, "05:45:00")]
    [InlineData(-12, 0, "-12:00:00")]
    public void Time_zone_offset_text(int hours, int minutes, string expected) =>
        Assert.Equal(expected, Utilities.FormatOffset(new TimeSpan(hours, minutes, 0)));

    /// <summary>
    /// The platform's own number writer is the reference: the text from JsonNumbers must equal it
    /// character for character, whether the value is whole, negative, very large, very small or has
    /// too many digits to be short.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(41.7)]
    [InlineData(0.25)]
    [InlineData(-0.5)]
    [InlineData(123.456)]
    [InlineData(1.05)]
    [InlineData(0.30000000000000004)]
    [InlineData(99999999999.5)]
    [InlineData(1e15)]
    [InlineData(0.0001)]
    [InlineData(-1.25)]
    [InlineData(double.NaN)]
    public void Short_decimals_are_written_as_the_general_formatter_writes_them(double value)
    {
        // Wraps the number in an object under the same name for both writers. The flush has to
        // come before the buffer is read, because the writer holds back its bytes until then.
        static string Write(Action<System.Text.Json.Utf8JsonWriter> write)
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using var w = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { SkipValidation = true });
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
            w.Flush();
            return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        var name = System.Text.Json.JsonEncodedText.Encode("v");
        // JSON has no form for NaN, so there is no reference text to compare with; the write has
        // to throw.
        if (double.IsNaN(value))
        {
            Assert.ThrowsAny<Exception>(() => Write(w => JsonNumbers.Write(w, name, value)));
            return;
        }
        Assert.Equal(Write(w => w.WriteNumber(name, value)), Write(w => JsonNumbers.Write(w, name, value)));
    }

    [Fact]
    public void A_changed_device_field_is_encoded_again()
    {
        // One writer serves both records, so anything it keeps from an earlier record would show
        // up in a later one.
        var writer = new RecordWriter();
        var a = Fill(new BaseData(Dev));
        Assert.Equal(Base + "}", a.ToJson(writer));
        var b = Fill(new BaseData(Dev));
        b.idfa = "ad-2";
        b.user_labels = ["x"];
        Assert.Contains("\"idfa\":\"ad-2\"", b.ToJson(writer));
        // This second write of the same values must still contain the label, and emptying the list
        // afterwards must bring back [].
        Assert.Contains("\"user_labels\":[\"x\"]", b.ToJson(writer));
        b.user_labels = [];
        Assert.Equal(Base.Replace("ad-1", "ad-2") + "}", b.ToJson(writer));
        // Going back to the first record must bring back "ad-1", although the writer last wrote
        // "ad-2".
        Assert.Equal(Base + "}", a.ToJson(writer));
    }

    [Fact]
    public void Signature_matches_the_known_hmac_sha256_vector()
    {
        // The message is the first argument and the key the second; the result is lower-case hex.
        Assert.Equal("f7bc83f430538424b13298e6aa6fb143ef4d59a14946175997479dbc2d1a3cd8",
            Utilities.SignString("The quick brown fox jumps over the lazy dog", "key"));
        Assert.Equal("b613679a0814d9ec772f95d778c35fc5ff1697c493715653c6c712144292c5ad",
            Utilities.SignString("", ""));
    }
}
