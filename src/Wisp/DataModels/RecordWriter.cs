using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace WispSDK.DataModels;

/// <summary>
/// Reusable output for records: one buffer and one JSON writer, so serializing a record allocates
/// only the finished text. Quotes and backslashes are escaped as \" and \\, other text is written
/// as it is (the service reads UTF-8).
/// </summary>
public sealed class RecordWriter
{
    static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = true,
    };

    readonly ArrayBufferWriter<byte> _buffer = new(2048);
    readonly Utf8JsonWriter _writer;

    public RecordWriter() => _writer = new Utf8JsonWriter(_buffer, Options);

    /// <summary>Clears the buffer and hands out the writer for one value.</summary>
    public Utf8JsonWriter Begin()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        return _writer;
    }

    /// <summary>The written value as text.</summary>
    public string Finish()
    {
        _writer.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    /// <summary>The written value as UTF-8 bytes (valid until the next <see cref="Begin"/>).</summary>
    public ReadOnlySpan<byte> FinishBytes()
    {
        _writer.Flush();
        return _buffer.WrittenSpan;
    }
}

/// <summary>A value that writes itself as one JSON object, fields in their wire order.</summary>
public interface IWireRecord
{
    void WriteJson(Utf8JsonWriter w);
}

public static class WireRecordExtensions
{
    /// <summary>The record's JSON text, written through <paramref name="writer"/>.</summary>
    public static string ToJson(this IWireRecord record, RecordWriter writer)
    {
        record.WriteJson(writer.Begin());
        return writer.Finish();
    }

    /// <summary>The record's JSON text with a writer of its own (allocates one).</summary>
    public static string ToJson(this IWireRecord record) => record.ToJson(new RecordWriter());
}
