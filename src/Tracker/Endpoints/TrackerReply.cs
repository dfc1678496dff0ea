/*
 * Builds the JSON answers and carries refusals up to the code that sends them. A reply starts from
 * Ok or Refused, gains fields through With, and is sent by WriteAsync. RequestRefusedException
 * wraps a finished reply, so code deep in the reading of a request can stop it and still decide
 * what the client sees.
 */
using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Zovanteer.Tracker.Endpoints;

/// <summary>A reply: an HTTP status and a JSON object that begins with "ServerReturnCode".</summary>
public sealed class TrackerReply
{
    /// <summary>
    /// Fields are written in the order they were added, and a key added twice appears twice.
    /// </summary>
    private readonly List<(string Key, object Value)> _fields = [];

    private TrackerReply(int status, int code)
    {
        Status = status;
        Code = code;
    }

    public int Status { get; }
    public int Code { get; }

    public static TrackerReply Ok() => new(StatusCodes.Status200OK, ReturnCodes.Ok);

    public static TrackerReply Refused(int status, int code, string message) => new TrackerReply(status, code).With("message", message);

    /// <summary>Adds a field: a long or int (JSON integer), a string, or a list of strings.</summary>
    public TrackerReply With(string key, object value)
    {
        // Changes this reply and returns it for chaining; the value's type is checked only in
        // WriteAsync.
        _fields.Add((key, value));
        return this;
    }

    public async Task WriteAsync(HttpResponse response)
    {
        // The body is built in memory first, so an unsupported value throws before the response is
        // touched, and the exact length is known for the header.
        var buffer = new ArrayBufferWriter<byte>(256);
        // The block must end before the buffer is measured, because disposing the writer flushes
        // its last bytes. Ok with "Keys" holding a gives {"ServerReturnCode":0,"Keys":["a"]}.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("ServerReturnCode", Code);
            foreach (var (key, value) in _fields)
            {
                switch (value)
                {
                    case long l: json.WriteNumber(key, l); break;
                    case int i: json.WriteNumber(key, i); break;
                    case string s: json.WriteString(key, s); break;
                    case IEnumerable<string> list:
                        json.WriteStartArray(key);
                        foreach (var item in list) json.WriteStringValue(item);
                        json.WriteEndArray();
                        break;
                    default: throw new InvalidOperationException($"A reply field cannot hold {value.GetType().Name}.");
                }
            }
            json.WriteEndObject();
        }
        response.StatusCode = Status;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = buffer.WrittenCount;
        await response.Body.WriteAsync(buffer.WrittenMemory);
    }
}

/// <summary>Thrown while reading a request to refuse it with the given reply.</summary>
public sealed class RequestRefusedException(TrackerReply reply) : Exception(reply.Code.ToString())
{
    public TrackerReply Reply { get; } = reply;

    public static RequestRefusedException Malformed(string message)
        => new(TrackerReply.Refused(StatusCodes.Status400BadRequest, ReturnCodes.MalformedRequest, message));

    public static RequestRefusedException TooLarge(string message)
        => new(TrackerReply.Refused(StatusCodes.Status413PayloadTooLarge, ReturnCodes.TooLarge, message));
}
