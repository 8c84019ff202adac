/*
 * Gives tests a real nginx to send requests to, for as long as the object lives. The constructor
 * picks a port, writes a configuration around it, starts the process and returns only once the
 * port accepts connections. Dispose ends the process and removes the private folder. Tests check
 * Executable first, as the constructor throws when no binary is found.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Vantoro.EndToEnd.Tests;

/// <summary>
/// Debian's nginx serving a folder on a free 127.0.0.1 port with the deployment's locations
/// (deploy/nginx-locations.conf), run in the foreground as a child process with its prefix, pid, log and temp
/// paths in a private folder.
/// </summary>
internal sealed class NginxProcess : IDisposable
{
    private readonly Process mProcess;
    private readonly string mPrefix;

    public NginxProcess(string root)
    {
        var nginx = Executable ?? throw new InvalidOperationException("nginx is not installed");
        mPrefix = Directory.CreateTempSubdirectory("vantoro-nginx-").FullName;
        // The port is chosen before the configuration is written, because the listen line contains
        // it.
        Port = Vantoro.Host.Tests.Update.UpdateScene.FreePort();
        var config = Path.Combine(mPrefix, "nginx.conf");
        // With two dollar signs, only double braces insert values, so nginx's own single braces
        // stay literal. Turning off the daemon and the master process keeps the server inside the
        // process started here, so killing that one process stops it.
        File.WriteAllText(config, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{mPrefix}}/nginx.pid;
            error_log {{mPrefix}}/error.log warn;
            events { worker_connections 64; }
            http {
              access_log off;
              default_type application/octet-stream;
              client_body_temp_path {{mPrefix}}/client_body;
              proxy_temp_path {{mPrefix}}/proxy;
              fastcgi_temp_path {{mPrefix}}/fastcgi;
              uwsgi_temp_path {{mPrefix}}/uwsgi;
              scgi_temp_path {{mPrefix}}/scgi;
              server {
                listen 127.0.0.1:{{Port}};
                root {{Path.GetFullPath(root)}};
                include {{Path.Combine(BuiltGame.Repo, "deploy", "nginx-locations.conf")}};
              }
            }
            """);
        // The -e option names the log for errors that occur before the configuration has been
        // read; without it nginx would try its built-in path.
        mProcess = Process.Start(new ProcessStartInfo(nginx, ["-p", mPrefix + "/", "-c", config, "-e", Path.Combine(mPrefix, "error.log")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        if (!WaitForPort(TimeSpan.FromSeconds(10)))
        {
            Dispose();
            throw new InvalidOperationException("nginx did not start: " + ReadLog());
        }
    }

    /// <summary>The nginx binary, or null when it is not installed.</summary>
    public static string? Executable { get; } = new[] { "/usr/sbin/nginx", "/usr/bin/nginx", "/usr/local/sbin/nginx" }.FirstOrDefault(File.Exists);

    public int Port { get; }

    public string BaseAddress => $"http://127.0.0.1:{Port}/";

    public void Dispose()
    {
        // The process is stopped and given up to five seconds to exit before its folder is
        // deleted, since it has files open there. A folder that still cannot be deleted is left
        // behind without failing the test.
        if (!mProcess.HasExited)
        {
            mProcess.Kill();
            mProcess.WaitForExit(5000);
        }
        mProcess.Dispose();
        try { Directory.Delete(mPrefix, recursive: true); }
        catch (IOException) { }
    }

    private string ReadLog()
    {
        var log = Path.Combine(mPrefix, "error.log");
        return File.Exists(log) ? File.ReadAllText(log) : "(no log)";
    }

    /// <summary>
    /// Tries to connect until it succeeds, the time runs out or nginx exits, so a rejected
    /// configuration ends the wait early. A refused connection only means that nginx is not
    /// listening yet, and the next try follows after 20 ms.
    /// </summary>
    private bool WaitForPort(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && !mProcess.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        return false;
    }

}
