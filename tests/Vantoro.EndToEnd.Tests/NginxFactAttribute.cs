namespace Vantoro.EndToEnd.Tests;

/// <summary>A test that needs Debian's nginx; skipped with the reason when it is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxProcess.Executable == null) Skip = "nginx is not installed (scripts/setup-nginx installs it)";
    }
}
