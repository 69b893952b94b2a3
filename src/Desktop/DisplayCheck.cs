/*
 * Finds out whether a display server answers by connecting to it and closing the connection again.
 * Only Linux is probed: Wayland comes first, and when it is unset or does not answer, the X
 * display decides.
 */
using System.Globalization;
using System.Net.Sockets;

namespace SnipRun.Desktop;

/// <summary>
/// Raylib aborts the process when it cannot open a window, so the window code asks first whether a display
/// can be reached at all.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage = "no display: run under a desktop session, or use --headless";

    public static bool IsReachable() => IsReachable(Environment.GetEnvironmentVariable);

    /// <summary>
    /// Takes the variable lookup as a function, so the decision can run without the process's real
    /// environment.
    /// </summary>
    internal static bool IsReachable(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        var wayland = env("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            var runtime = env("XDG_RUNTIME_DIR") ?? "";
            // A bare name lies in the runtime folder: "wayland-0" under /run/user/1000 becomes
            // /run/user/1000/wayland-0.
            var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtime, wayland);
            if (File.Exists(socket) || Directory.Exists(Path.GetDirectoryName(socket) ?? "/nonexistent"))
            {
                if (CanConnectUnix(socket))
                    return true;
            }
        }
        var display = env("DISPLAY");
        return !string.IsNullOrEmpty(display) && CanReachX(display);
    }

    /// <summary>"[host]:n[.screen]": a local display is the socket /tmp/.X11-unix/Xn, a remote one TCP 6000 + n.</summary>
    internal static bool CanReachX(string display)
    {
        // The last colon splits host from number, as a host may hold colons itself.
        // "localhost:10.0" gives display 10, hence port 6010.
        var colon = display.LastIndexOf(':');
        if (colon < 0)
            return false;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) || number < 0)
            return false;
        if (host.Length == 0 || host == "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            // The leading zero character names a socket in Linux's abstract namespace, which has
            // no file.
            return CanConnectUnix(path) || CanConnectUnix("\0" + path);
        }
        try
        {
            using var client = new TcpClient();
            // Wait gives false after one second and throws AggregateException when the connection
            // is refused; both mean unreachable.
            return client.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(1)) && client.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException)
        {
            return false;
        }
    }

    /// <summary>
    /// A socket file can outlive its server, so only a connection that succeeds counts.
    /// </summary>
    private static bool CanConnectUnix(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
