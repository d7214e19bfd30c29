/*
 * Builds the JSON reply objects and sends them: the JsonObject overload of WriteAsync serializes
 * an envelope, and the string overload encrypts its UTF-8 bytes and writes them as the body.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Server.Protocol;

/// <summary>The reply envelope {"result", "detail", "data"}, written encrypted under a fresh IV in "Authiv".</summary>
public static class Envelope
{
    /// <summary>
    /// Null data becomes an empty object; a node that already has a parent throws here.
    /// </summary>
    public static JsonObject Success(JsonObject? data) => new()
    {
        ["result"] = ResultCodes.Success,
        ["detail"] = "",
        ["data"] = data ?? new JsonObject(),
    };

    /// <summary>
    /// Carries no "data" member, so readers must check "result" first.
    /// </summary>
    public static JsonObject Error(int code, string detail) => new()
    {
        ["result"] = code,
        ["detail"] = detail,
    };

    /// <summary>Writes <paramref name="plainText"/> as an encrypted reply with status 200.</summary>
    public static Task WriteAsync(HttpContext http, PayloadCipher cipher, string plainText)
    {
        var iv = PayloadCipher.NewIv();
        var body = cipher.Encrypt(Encoding.UTF8.GetBytes(plainText), iv);
        http.Response.StatusCode = StatusCodes.Status200OK;
        // Headers must be set before the body write, which starts the response.
        http.Response.Headers["Authiv"] = iv;
        http.Response.ContentType = "application/octet-stream";
        // Counts encrypted bytes, not characters of the text.
        http.Response.ContentLength = body.Length;
        return http.Response.Body.WriteAsync(body).AsTask();
    }

    public static Task WriteAsync(HttpContext http, PayloadCipher cipher, JsonObject envelope) =>
        WriteAsync(http, cipher, envelope.ToJsonString());
}
