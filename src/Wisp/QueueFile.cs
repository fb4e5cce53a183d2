using System.Text;
using System.Text.Json;
using WispSDK.DataModels;

namespace WispSDK;

/// <summary>
/// Reads the queue file ({"queue":[...]}) one stored request at a time, so one damaged request
/// costs only itself: the readable ones are kept, the others are returned as their own text to be
/// set aside. A file whose frame is broken (cut short, not an object, no queue) keeps the requests
/// read before the break.
/// </summary>
public static class QueueFile
{
    public sealed class Contents
    {
        public List<WispRequest> Requests { get; } = new();
        /// <summary>The unreadable requests, each as it stood in the file.</summary>
        public List<string> Unreadable { get; } = new();
        /// <summary>Why the first unreadable request could not be read.</summary>
        public string? FirstProblem { get; set; }
        /// <summary>Where the file itself stops making sense; null when it is whole.</summary>
        public string? Broken { get; set; }
    }

    public static Contents Read(ReadOnlySpan<byte> bytes)
    {
        var contents = new Contents();
        var reader = new Utf8JsonReader(bytes);
        bool sawQueue = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the file is not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isQueue = reader.ValueTextEquals("queue"u8);
                reader.Read();
                if (!isQueue)
                {
                    reader.Skip();
                    continue;
                }
                if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("\"queue\" is not a list");
                sawQueue = true;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    int start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    var element = bytes[start..(int)reader.BytesConsumed];
                    var problem = ReadOne(element, out var request);
                    if (request != null) contents.Requests.Add(request);
                    else
                    {
                        contents.Unreadable.Add(Encoding.UTF8.GetString(element));
                        contents.FirstProblem ??= problem;
                    }
                }
            }
            if (!sawQueue) contents.Broken = "it has no \"queue\" list";
        }
        catch (JsonException e)
        {
            contents.Broken = e.Message;
        }
        return contents;
    }

    // A request is readable when its fields have their types and its body is a record (a JSON object).
    static string? ReadOne(ReadOnlySpan<byte> element, out WispRequest? request)
    {
        request = null;
        try
        {
            var r = JsonSerializer.Deserialize(element, WispJsonContext.Default.WispRequest);
            if (r == null) return "a request is null";
            r.url ??= "";
            r.userId ??= "";
            if (string.IsNullOrEmpty(r.data) || !IsObject(r.data)) return "a request's data is not a record";
            request = r;
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    static bool IsObject(string json)
    {
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
