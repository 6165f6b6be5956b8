using System.Text.Json;

namespace Volkaris.CloudServer;

/// <summary>Reads a request body as one JSON value, refusing bodies over the size limit before parsing.</summary>
public sealed class JsonBodyReader(int maxBytes)
{
    static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };

    public async Task<JsonElement> ReadAsync(HttpRequest request)
    {
        if (request.ContentLength > maxBytes)
            throw TooLarge();
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(buffer.AsMemory(length), request.HttpContext.RequestAborted)) > 0)
            {
                length += read;
                if (length > maxBytes)
                    throw TooLarge();
            }
        }
        catch (BadHttpRequestException failure)
        {
            throw failure.StatusCode == StatusCodes.Status413PayloadTooLarge ? TooLarge() : Malformed();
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

    static ApiException TooLarge() => new(StatusCodes.Status413PayloadTooLarge, ApiMessages.BodyTooLarge);

    static ApiException Malformed() => new(StatusCodes.Status400BadRequest, ApiMessages.InvalidJson);
}
