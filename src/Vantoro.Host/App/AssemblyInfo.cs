using System.Runtime.CompilerServices;

// Test fixtures reset the process-wide facade and analytics handles between tests.
[assembly: InternalsVisibleTo("Vantoro.Host.Tests")]
