using System.Text.Encodings.Web;
using System.Text.Json;

namespace GameServer;

/// <summary>How the server writes and reads JSON.</summary>
internal static class ServerJson
{
    // Replies are JSON for programs, never embedded in a page: quotes inside texts stay plain.
    public static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // A member named twice is refused while parsing: the lazily built object would otherwise throw on first reading.
    public static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };
}
