using System.Collections.Concurrent;

namespace CuddleClinic.Platform.Storage;

/// <summary>
/// Writes settings files off the main thread, one folder one writer. Writes land in the order they were
/// asked for; a write asked for while an earlier one of the same store still waits replaces it (the
/// snapshot holds every value, so the last one asked for is always the one that lands).
/// </summary>
/// <remarks>
/// One writer a folder for the whole process, so a store opened on a folder first sees every write
/// another store in this process asked for there.
/// </remarks>
internal sealed class SettingsWriter
{
    private static readonly ConcurrentDictionary<string, SettingsWriter> ByFolder = new(StringComparer.Ordinal);

    private readonly string _folder;
    private readonly object _gate = new();
    private readonly List<Job> _queue = new(4);
    private bool _running;

    private SettingsWriter(string folder) => _folder = folder;

    // One thread for every folder's writes, waiting for work: a save in the middle of play hands its
    // writer over without a pool thread to wake or make (either allocates on the game's thread).
    // Started with the class, at the first store's opening.
    private static readonly WorkerThread<SettingsWriter> Writer = new("settings writer", w =>
    {
        // Cleared before the queue is read: a write asked for from here on is either seen by this run
        // or hands the writer over again.
        Interlocked.Exchange(ref w._pending, 0);
        w.Run();
    });
    private int _pending; // 1 while handed over and not yet taken up

    public static SettingsWriter For(string folder) => ByFolder.GetOrAdd(Path.GetFullPath(folder), f => new SettingsWriter(f));

    private readonly record struct Job(object Owner, Snapshot Bytes, long Ticket, Action<long> Landed, Action<Exception> Failed);

    /// <summary>
    /// A file's contents waiting to be written. The store that filled it may fill it again once the
    /// writer is done with it (<see cref="Busy"/> false), so a save in the middle of play allocates nothing.
    /// </summary>
    internal sealed class Snapshot
    {
        public byte[] Bytes = new byte[1024];
        public int Length;

        /// <summary>Queued or being written; only the writer clears it.</summary>
        public volatile bool Busy;

        public void Fill(ReadOnlySpan<byte> bytes)
        {
            if (Bytes.Length < bytes.Length) Bytes = new byte[Math.Max(bytes.Length, Bytes.Length * 2)];
            bytes.CopyTo(Bytes);
            Length = bytes.Length;
        }
    }

    /// <summary>Queues a snapshot; <paramref name="landed"/> or <paramref name="failed"/> is called on the writer's thread.</summary>
    public void Write(object owner, Snapshot bytes, long ticket, Action<long> landed, Action<Exception> failed)
    {
        bytes.Busy = true;
        lock (_gate)
        {
            var job = new Job(owner, bytes, ticket, landed, failed);
            if (_queue.Count > 0 && ReferenceEquals(_queue[^1].Owner, owner))
            {
                // The waiting snapshot is replaced, never written: it is free again.
                if (!ReferenceEquals(_queue[^1].Bytes, bytes)) _queue[^1].Bytes.Busy = false;
                _queue[^1] = job;
            }
            else _queue.Add(job);
            _running = true;
        }
        if (Interlocked.Exchange(ref _pending, 1) == 0) Writer.Post(this);
    }

    /// <summary>Returns once every write asked for so far has landed or failed.</summary>
    public void Drain()
    {
        lock (_gate)
        {
            while (_running || _queue.Count > 0) Monitor.Wait(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                job = _queue[0];
                _queue.RemoveAt(0);
            }
            Exception? failure = null;
            try { SettingsFile.WriteDurably(_folder, job.Bytes.Bytes.AsMemory(0, job.Bytes.Length)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e; }
            finally { job.Bytes.Busy = false; }
            try
            {
                if (failure == null) job.Landed(job.Ticket);
                else job.Failed(failure);
            }
            catch (Exception)
            {
                // The callbacks log and trace; a broken log must not take the writer's thread (and the game) down.
            }
        }
    }
}
