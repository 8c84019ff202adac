using System.Runtime.CompilerServices;

// The end-to-end tests boot the host against the dev servers and reset the process-wide facade between runs.
[assembly: InternalsVisibleTo("Vantoro.EndToEnd.Tests")]
