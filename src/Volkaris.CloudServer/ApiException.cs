namespace Volkaris.CloudServer;

/// <summary>A request the service refuses; answered as its status with {"message": ...}.</summary>
public sealed class ApiException(int statusCode, string message) : Exception(message)
{
    public int StatusCode { get; } = statusCode;
}
