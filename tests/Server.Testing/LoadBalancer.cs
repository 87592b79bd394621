namespace Marrowdice.Server.Testing;

/// <summary>
/// Debian's nginx in front of several instances of the service, as the README's load balancer: round robin, WebSockets
/// passed through, an instance that refuses connections left out for a while. One process of its own (no master, no
/// daemon) with its configuration, temporary files and log in a temporary folder, on a free loopback port.
/// </summary>
public sealed class LoadBalancer : IDisposable
{
    private readonly LoopbackServerProcess _process;

    private LoadBalancer(LoopbackServerProcess process) => _process = process;

    /// <summary>"http://127.0.0.1:port/".</summary>
    public Uri Address => new($"http://127.0.0.1:{_process.Port}/");

    public int ProcessId => _process.ProcessId;

    public static async Task<LoadBalancer> StartAsync(IEnumerable<Uri> instances)
    {
        var upstreams = instances.ToList();
        return new LoadBalancer(await LoopbackServerProcess.StartAsync("/usr/sbin/nginx", "nginx", async (folder, port) =>
        {
            var config = Path.Combine(folder, "nginx.conf");
            await File.WriteAllTextAsync(config, Configuration(folder, port, upstreams));
            return ["-p", folder, "-e", Path.Combine(folder, "error.log"), "-c", config];
        }));
    }

    public void Dispose() => _process.Dispose();

    // An instance that refuses a connection is left out for ten seconds; a request that could not reach it goes to the
    // next (nginx passes on only requests that cannot have been taken: a POST once sent is not sent again, and the
    // game sends it again itself). A WebSocket is held for as long as the game keeps it; each game's connections count
    // twice (from the game, and on to an instance), so thousands of games need room for four times as many.
    private static string Configuration(string folder, int port, IEnumerable<Uri> instances) => $$"""
        daemon off;
        master_process off;
        worker_processes 1;
        worker_rlimit_nofile 65536;
        pid {{folder}}/nginx.pid;
        events { worker_connections 16384; }
        http {
            access_log off;
            client_body_temp_path {{folder}}/body;
            proxy_temp_path {{folder}}/proxy;
            fastcgi_temp_path {{folder}}/fastcgi;
            uwsgi_temp_path {{folder}}/uwsgi;
            scgi_temp_path {{folder}}/scgi;
            map $http_upgrade $connection_upgrade { default upgrade; '' close; }
            upstream marrowdice {
        {{string.Concat(instances.Select(i => $"        server {i.Host}:{i.Port} max_fails=1 fail_timeout=10s;\n"))}}    }
            server {
                listen 127.0.0.1:{{port}};
                location / {
                    proxy_pass http://marrowdice;
                    proxy_http_version 1.1;
                    proxy_set_header Upgrade $http_upgrade;
                    proxy_set_header Connection $connection_upgrade;
                    proxy_set_header Host $host;
                    proxy_set_header X-Forwarded-For $proxy_add_x_forwarded_for;
                    proxy_read_timeout 1h;
                }
            }
        }
        """;
}
