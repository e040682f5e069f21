using System.Collections.Concurrent;

namespace CuddleClinic.Platform.Loop;

/// <summary>
/// Actions handed to the game's main thread from any thread (ad callbacks). They run at the start
/// of the next frame, in the order they were queued.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Enqueue(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    /// <summary>The thread the game runs on; set when the runtime is created.</summary>
    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    internal void RunPending(Action<Exception> onError)
    {
        // Only what was queued before this frame began: an action that queues another waits a frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { onError(e); }
        }
    }
}
