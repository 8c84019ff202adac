using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Vantoro.Engine.Tests")]
