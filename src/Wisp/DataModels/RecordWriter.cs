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
    readonly ArrayBufferWriter<byte> _deviceBuffer = new(512);
    Utf8JsonWriter? _deviceWriter;
    readonly BaseData _deviceKey = new();
    byte[] _deviceBytes = [];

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

    /// <summary>
    /// The record's device fields as encoded bytes without the braces; encoded again only when
    /// one of them changed since the last record.
    /// </summary>
    internal byte[] DeviceFields(BaseData record)
    {
        if (_deviceBytes.Length > 0 && record.SameDeviceFields(_deviceKey)) return _deviceBytes;
        _deviceKey.CopyDeviceFields(record);
        _deviceBuffer.ResetWrittenCount();
        var w = _deviceWriter ??= new Utf8JsonWriter(_deviceBuffer, Options);
        w.Reset(_deviceBuffer);
        w.WriteStartObject();
        record.WriteDeviceFields(w);
        w.WriteEndObject();
        w.Flush();
        _deviceBytes = _deviceBuffer.WrittenSpan[1..^1].ToArray();
        return _deviceBytes;
    }

    /// <summary>The written value as UTF-8 bytes (valid until the next <see cref="Begin"/>).</summary>
    public ReadOnlyMemory<byte> FinishMemory()
    {
        _writer.Flush();
        return _buffer.WrittenMemory;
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
        if (record is BaseData data) data.WriteJson(writer.Begin(), writer);
        else record.WriteJson(writer.Begin());
        return writer.Finish();
    }

    /// <summary>The record's JSON text with a writer of its own (allocates one).</summary>
    public static string ToJson(this IWireRecord record) => record.ToJson(new RecordWriter());
}
