namespace CuddleClinic.Platform.Storage;

/// <summary>
/// One background thread that runs what it is handed, one item after another in the order they came.
/// A thread of its own rather than the pool's: a busy pool never holds an item up, and handing one
/// over wakes a thread that is already there, so the game's thread allocates nothing for it.
/// </summary>
internal sealed class WorkerThread<T> where T : class
{
    private readonly Queue<T> _items = new(16);
    private readonly Action<T> _run;

    /// <param name="stackSize">The thread's stack in bytes; 0 for the runtime's default.</param>
    public WorkerThread(string name, Action<T> run, int stackSize = 0)
    {
        _run = run;
        new Thread(Loop, stackSize) { IsBackground = true, Name = name }.Start();
    }

    public void Post(T item)
    {
        lock (_items)
        {
            _items.Enqueue(item);
            Monitor.Pulse(_items);
        }
    }

    private void Loop()
    {
        while (true)
        {
            T item;
            lock (_items)
            {
                while (_items.Count == 0) Monitor.Wait(_items);
                item = _items.Dequeue();
            }
            _run(item);
        }
    }
}
