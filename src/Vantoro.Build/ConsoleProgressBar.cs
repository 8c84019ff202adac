namespace Vantoro.Build;

/// <summary>A one-line progress bar on a terminal; plain step lines when the output is redirected.</summary>
internal sealed class ConsoleProgressBar
{
    private const int Width = 30;
    private readonly bool _interactive = !Console.IsOutputRedirected;

    public void Show(BuildProgress p)
    {
        if (!_interactive)
        {
            Console.WriteLine($"[{p.Done}/{p.Total}] {p.Step}");
            return;
        }
        int filled = p.Total == 0 ? Width : p.Done * Width / p.Total;
        var line = $"[{new string('#', filled)}{new string('-', Width - filled)}] {p.Done}/{p.Total} {p.Step}";
        Console.Write("\r" + line.PadRight(Math.Max(line.Length, Console.WindowWidth > 1 ? Console.WindowWidth - 1 : 80)));
        if (p.Done == p.Total) Console.WriteLine();
    }
}
