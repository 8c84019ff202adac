using System.Text.Json.Serialization;

namespace Vantoro.Host.Update;

/// <summary>The update's own records in the cache and the data folder, serialised by generated code (the window host runs without reflection-based JSON).</summary>
[JsonSerializable(typeof(KnownGood.State))]
[JsonSerializable(typeof(Dictionary<string, long>))]
internal sealed partial class UpdateJsonContext : JsonSerializerContext;
