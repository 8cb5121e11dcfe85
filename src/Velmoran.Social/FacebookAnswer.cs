using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Velmoran.Social;

/// <summary>
/// Reads Facebook's JSON answers: an object of entries, or an error, which Graph writes as an object
/// (<c>{"error": {"message", "code", "error_subcode"}}</c>) and a plain device-login server as a name
/// (<c>{"error": "authorization_pending"}</c>); both are understood.
/// </summary>
internal static class FacebookAnswer
{
    /// <summary>Graph's code for an access token that is no longer valid.</summary>
    public const int InvalidToken = 190;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    public static JsonDocument? Parse(byte[] body)
    {
        try
        {
            var doc = JsonDocument.Parse(body, Options);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                return doc;
            }

            doc.Dispose();
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The error an answer carries; null when it carries none.</summary>
    public static Error? ReadError(JsonElement root)
    {
        if (!root.TryGetProperty("error", out var error))
        {
            return null;
        }

        if (error.ValueKind == JsonValueKind.String)
        {
            var name = error.GetString() ?? "";
            var description = Text(root, "error_description");
            return new Error(name, null, null, description.Length > 0 ? $"{name}: {description}" : name);
        }

        if (error.ValueKind == JsonValueKind.Object)
        {
            var message = Text(error, "message");
            return new Error(null, Number(error, "code"), Number(error, "error_subcode"), message.Length > 0 ? message : "an error with no message");
        }

        return new Error(null, null, null, "an error the answer does not describe");
    }

    public static string Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    public static int? Number(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : null;

    /// <summary>The answer's top entries as text, numbers, true or false and null; an object or a list stays as its JSON text.</summary>
    public static Dictionary<string, object?> Entries(JsonElement root)
    {
        var entries = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            entries[property.Name] = property.Value.ValueKind switch
            {
                JsonValueKind.String => property.Value.GetString(),
                JsonValueKind.Number => property.Value.TryGetInt64(out var whole) ? whole : property.Value.GetDouble(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Null => null,
                _ => property.Value.GetRawText(),
            };
        }

        return entries;
    }

    /// <summary>"Facebook answered 400 (Bad Request): message", or without the message when the answer gives none.</summary>
    public static string Describe(HttpStatusCode status, Error? error) =>
        string.Create(CultureInfo.InvariantCulture, $"Facebook answered {(int)status} ({status})") + (error is null ? "" : ": " + error.Message);

    public sealed record Error(string? Name, int? Code, int? Subcode, string Message);
}
