/*
 * Reads a request's form once and then offers typed access to its fields. ReadAsync is the only
 * way to get an instance, so the body size and repeated fields have been checked before any field
 * is read. The typed readers build on Text, which builds on Optional, where the length limit is
 * applied. Problems with the client's input are thrown as RequestRefusedException, either
 * malformed or too large.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Zovanteer.Tracker.Endpoints;

/// <summary>
/// The URL-encoded form of a request, read with the limits: every field at most once, texts within their
/// lengths, numbers that are numbers, JSON within its nesting depth. Refusals throw <see cref="RequestRefusedException"/>.
/// </summary>
public sealed class RequestForm
{
    private readonly IFormCollection _form;
    private readonly TrackerLimits _limits;

    private RequestForm(IFormCollection form, TrackerLimits limits)
    {
        _form = form;
        _limits = limits;
    }

    public static async Task<RequestForm> ReadAsync(HttpRequest request, TrackerLimits limits, CancellationToken cancellationToken)
    {
        // ContentLength is null when the client does not state it, and the comparison is then
        // false; a body that proves too large while being read ends in the 413 case below.
        if (request.ContentLength > limits.MaxRequestBodyBytes) throw BodyTooLarge(limits);
        if (!request.HasFormContentType)
            throw RequestRefusedException.Malformed("The body must be a form (application/x-www-form-urlencoded).");
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(cancellationToken);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw BodyTooLarge(limits);
        }
        catch (InvalidDataException e)
        {
            throw RequestRefusedException.Malformed($"The form cannot be read: {e.Message}");
        }
        foreach (var (key, values) in form)
        {
            // A form such as a=1&a=2 would otherwise read as the single text "1,2".
            if (values.Count > 1) throw RequestRefusedException.Malformed($"The field \"{key}\" is given more than once.");
        }
        return new RequestForm(form, limits);
    }

    private static RequestRefusedException BodyTooLarge(TrackerLimits limits)
        => RequestRefusedException.TooLarge($"The request body is larger than {limits.MaxRequestBodyBytes} bytes.");

    /// <summary>
    /// Null means the field is absent, while a field sent without a value gives an empty string;
    /// callers rely on the difference. A given maxLength replaces the general limit.
    /// </summary>
    public string? Optional(string name, int? maxLength = null)
    {
        if (!_form.TryGetValue(name, out var values)) return null;
        var text = values.ToString();
        var limit = maxLength ?? _limits.MaxFieldLength;
        if (text.Length > limit) throw RequestRefusedException.TooLarge($"The field \"{name}\" is longer than {limit} characters.");
        return text;
    }

    public string Text(string name, int? maxLength = null)
        => Optional(name, maxLength) ?? throw RequestRefusedException.Malformed($"The field \"{name}\" is missing.");

    public string NonEmpty(string name, int? maxLength = null)
    {
        var text = Text(name, maxLength);
        return text.Length > 0 ? text : throw RequestRefusedException.Malformed($"The field \"{name}\" is empty.");
    }

    /// <summary>
    /// The longest long has 20 characters, so 24 leaves room. Only a leading sign is allowed: "-5"
    /// passes, while " 5" and "1,000" are refused.
    /// </summary>
    public long Long(string name)
        => long.TryParse(Text(name, 24), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw RequestRefusedException.Malformed($"The field \"{name}\" is not an integer.");

    public int Int(string name)
        => int.TryParse(Text(name, 16), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw RequestRefusedException.Malformed($"The field \"{name}\" is not an integer.");

    /// <summary>
    /// The fallback serves only an absent field; one that is present but empty or not a number is
    /// still refused.
    /// </summary>
    public int IntOr(string name, int fallback) => _form.ContainsKey(name) ? Int(name) : fallback;

    /// <summary>A field that holds JSON, parsed within the nesting limit.</summary>
    public JsonDocument Json(string name) => ParseJson(Text(name, _limits.MaxJsonFieldLength), $"The field \"{name}\"", _limits);

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    public static JsonDocument ParseJson(string text, string what, TrackerLimits limits)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = limits.MaxJsonDepth });
        }
        catch (JsonException)
        {
            // Tell a too deep document from a broken one.
            try
            {
                // Reached only after a failure. If the text parses with the wider limit, depth was
                // its only fault: with a limit of 8, nine nested arrays are too large, while an
                // unclosed bracket fails again and is malformed.
                using var deep = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 1024 });
            }
            catch (JsonException e)
            {
                throw RequestRefusedException.Malformed($"{what} is not valid JSON: {e.Message}");
            }
            throw RequestRefusedException.TooLarge($"{what} is nested deeper than {limits.MaxJsonDepth} levels.");
        }
    }
}
