namespace Revude.Engine;

/// <summary>The lines one flow of work wrote to the log while it was open; see <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> lines = new();
    readonly object gate;
    bool open = true;

    internal LogCapture(LogCapture? outer, object gate)
    {
        Outer = outer;
        this.gate = gate;
    }

    internal LogCapture? Outer { get; }

    // Called under the log's lock. A worker thread started inside the capture keeps it after the
    // test ends; a closed capture takes no more lines.
    internal void Add(string line)
    {
        if (open) lines.Add(line);
    }

    /// <summary>A copy of the lines so far, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public IReadOnlyList<string> Errors => Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        lock (gate) open = false;
        Log.EndCapture(this);
    }
}
