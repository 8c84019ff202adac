namespace Vantoro.Engine.Tests.Web;

/// <summary>A request as the test server received it.</summary>
public sealed record RecordedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body);
