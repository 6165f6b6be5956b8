using System.Text.Json;
using Microsoft.Net.Http.Headers;

namespace Volkaris.CloudServer;

/// <summary>
/// Reads a request body as one JSON value. Bodies that do not say they are UTF-8 JSON, and bodies
/// over the size limit, are refused before anything is parsed; a body that has not fully arrived
/// by the deadline is refused too, so a client trickling bytes ties up nothing for long.
/// </summary>
public sealed class JsonBodyReader(int maxBytes, TimeSpan deadline)
{
    static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };

    public async Task<JsonElement> ReadAsync(HttpRequest request)
    {
        if (!IsJson(request.ContentType))
            throw new ApiException(StatusCodes.Status415UnsupportedMediaType, ApiMessages.NotJson);
        if (request.ContentLength > maxBytes)
            throw TooLarge();
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        var aborted = request.HttpContext.RequestAborted;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        timeout.CancelAfter(deadline);
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(buffer.AsMemory(length), timeout.Token)) > 0)
            {
                length += read;
                if (length > maxBytes)
                    throw TooLarge();
            }
        }
        catch (OperationCanceledException) when (!aborted.IsCancellationRequested)
        {
            throw TooSlow();
        }
        catch (BadHttpRequestException failure)
        {
            throw failure.StatusCode switch
            {
                StatusCodes.Status413PayloadTooLarge => TooLarge(),
                StatusCodes.Status408RequestTimeout => TooSlow(),
                _ => Malformed(),
            };
        }
        try
        {
            using var document = JsonDocument.Parse(buffer.AsMemory(0, length), ParseOptions);
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw Malformed();
        }
    }

    static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && (type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
            || type.Suffix.Equals("json", StringComparison.OrdinalIgnoreCase))
        && (!type.Charset.HasValue || type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    static ApiException TooLarge() => new(StatusCodes.Status413PayloadTooLarge, ApiMessages.BodyTooLarge);

    static ApiException TooSlow() => new(StatusCodes.Status408RequestTimeout, ApiMessages.BodyTooSlow);

    static ApiException Malformed() => new(StatusCodes.Status400BadRequest, ApiMessages.InvalidJson);
}
