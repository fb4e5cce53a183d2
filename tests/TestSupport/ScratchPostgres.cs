using System.Globalization;
using Npgsql;

namespace TestSupport;

/// <summary>
/// A PostgreSQL server from Debian's package, made in a temporary folder and reached only through a
/// unix socket there, so it needs no free port and touches nothing else; stopped and removed on
/// dispose. As root it runs as the "postgres" user, which the server requires. When it cannot start,
/// <see cref="Problem"/> says why.
/// </summary>
public sealed class ScratchPostgres : IDisposable
{
    const string User = "collector";
    static readonly TimeSpan Slow = TimeSpan.FromSeconds(60);

    readonly string? _dir, _bin;
    int _schemas;

    /// <summary>A throwaway server for tests: durability is off, which keeps each write cheap.</summary>
    public ScratchPostgres() : this(durable: false) { }

    /// <summary>A server that flushes every commit to disk as PostgreSQL does by default, for measurements.</summary>
    public static ScratchPostgres Durable() => new(durable: true);

    ScratchPostgres(bool durable)
    {
        _bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0)
                .FirstOrDefault()
            : null;
        if (_bin == null)
        {
            Problem = "no PostgreSQL server under /usr/lib/postgresql (Debian's package postgresql)";
            return;
        }
        if (Programs.IsRoot && !File.ReadAllLines("/etc/passwd").Any(l => l.StartsWith("postgres:", StringComparison.Ordinal)))
        {
            Problem = "running as root, and there is no postgres user to run the server as";
            return;
        }
        _dir = Directory.CreateTempSubdirectory("wisp-pg-").FullName;
        // The server's user makes its data folder and socket in here.
        if (Programs.IsRoot && !OperatingSystem.IsWindows()) File.SetUnixFileMode(_dir, (UnixFileMode)0b111_111_111);
        try
        {
            Problem = Start(durable);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Problem = "the server could not be started: " + e.Message;
        }
        if (Problem == null)
            ConnectionString = new NpgsqlConnectionStringBuilder { Host = _dir, Port = 5432, Username = User, Database = "postgres", MaxPoolSize = 64 }.ToString();
    }

    /// <summary>Makes and starts the server; why it could not, or null.</summary>
    string? Start(bool durable)
    {
        var data = Path.Combine(_dir!, "data");
        var init = Pg("initdb", "-D", data, "-U", User, "-A", "trust", "-E", "UTF8", "--no-sync");
        if (init.Exit != 0) return "initdb failed: " + Last(init.Stderr + init.Stdout);
        var settings = $"-k {_dir} -p 5432 -c listen_addresses= -c max_connections=200"
            + (durable ? "" : " -c fsync=off -c synchronous_commit=off -c full_page_writes=off");
        var start = Pg("pg_ctl", "-D", data, "-l", Path.Combine(_dir!, "server.log"), "-w", "-t", "60", "-o", settings, "start");
        return start.Exit == 0 ? null : "the server did not start: " + Last(start.Stderr + start.Stdout + ReadLog());
    }

    /// <summary>Why the server could not start; null when it runs.</summary>
    public string? Problem { get; private set; }

    public string ConnectionString { get; private set; } = "";

    /// <summary>A connection string whose tables go into a schema of their own, so tests on one server never see each other's rows.</summary>
    public string NewSchema()
    {
        var name = "t" + Interlocked.Increment(ref _schemas).ToString(CultureInfo.InvariantCulture) + "_" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        using (var c = new NpgsqlConnection(ConnectionString))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA {name};", c);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = name }.ToString();
    }

    (int Exit, string Stdout, string Stderr) Pg(string program, params string[] args)
    {
        var file = Path.Combine(_bin!, program);
        if (!Programs.IsRoot) return Programs.Run(file, args, Slow);
        var runuser = new[] { "/usr/sbin/runuser", "/sbin/runuser" }.FirstOrDefault(File.Exists) ?? "runuser";
        return Programs.Run(runuser, ["-u", "postgres", "--", file, .. args], Slow);
    }

    string ReadLog()
    {
        try
        {
            return File.ReadAllText(Path.Combine(_dir!, "server.log"));
        }
        catch (IOException)
        {
            return "";
        }
    }

    static string Last(string text) => string.Join(" | ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).TakeLast(3));

    public void Dispose()
    {
        if (_dir == null) return;
        NpgsqlConnection.ClearAllPools();
        // Also a server whose start was not waited out to the end.
        if (File.Exists(Path.Combine(_dir, "data", "postmaster.pid"))) Pg("pg_ctl", "-D", Path.Combine(_dir, "data"), "-m", "immediate", "-w", "stop");
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
