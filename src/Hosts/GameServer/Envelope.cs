using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace GameServer;

/// <summary>An API reply: the status and the envelope every client reads, <c>{"data": ..., "error": "..."}</c>.</summary>
public sealed record Envelope(int Status, JsonNode? Data, string Error) : IResult
{
    public static Envelope Fail(int status, string error) => new(status, null, error);

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var envelope = new JsonObject { ["data"] = Data?.DeepClone(), ["error"] = Error };
        return new RawReply(Status, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(envelope.ToJsonString(ServerJson.Options))).ExecuteAsync(httpContext);
    }
}
