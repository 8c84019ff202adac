using System.Runtime.CompilerServices;

[assembly: DisableRuntimeMarshalling]

[assembly: InternalsVisibleTo("Vantoro.Lua.Tests")]
