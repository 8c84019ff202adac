namespace Vantoro.DevServer.Payments;

/// <summary>One form the payment server received: the endpoint's path and the fields in the order they came.</summary>
public sealed record PaymentRequest(string Path, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    public string? Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;
}
