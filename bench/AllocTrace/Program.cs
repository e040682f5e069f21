using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

// The allocation samples of a trace, cut into frames by the game's frame marks (CuddleClinic-Frames):
// for each steady frame that allocated, the sampled types and stacks; then a summary by the game's
// own calling methods, with the frames each was seen in. The runtime samples allocations (a few per
// type and moment), so a frame may show fewer bytes in samples than it allocated, or none.
if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("usage: AllocTrace FILE.nettrace");
    return 2;
}
var etlx = TraceLog.CreateFromEventPipeDataFile(args[0]);
using var log = new TraceLog(etlx);

var types = new Dictionary<ulong, string>();
foreach (var e in log.Events)
    if (e is GCBulkTypeTraceData bulk)
        for (var i = 0; i < bulk.Count; i++) types[bulk.Values(i).TypeID] = bulk.Values(i).TypeName;

var inFrame = false;
long frame = -1;
var mainThread = -1;
var pending = new List<string>();
var pendingKeys = new List<(string Key, long Bytes)>();
var summary = new Dictionary<string, (int Samples, long Bytes, List<long> Frames)>();
foreach (var e in log.Events)
{
    if (e.ProviderName == "CuddleClinic-Frames")
    {
        if (e.EventName.Contains("FrameBegin", StringComparison.Ordinal))
        {
            inFrame = true;
            mainThread = e.ThreadID;
            frame = (long)e.PayloadValue(0);
            pending.Clear();
            pendingKeys.Clear();
        }
        else if (e.EventName.Contains("FrameEnd", StringComparison.Ordinal))
        {
            var bytes = (long)e.PayloadValue(1);
            if ((int)e.PayloadValue(2) == 1 && bytes > 0)
            {
                Console.WriteLine($"=== frame {frame}: {bytes} B");
                foreach (var p in pending) Console.WriteLine(p);
                foreach (var (key, b) in pendingKeys)
                {
                    if (!summary.TryGetValue(key, out var s)) summary[key] = s = (0, 0, new List<long>());
                    if (s.Frames.Count < 6 && !s.Frames.Contains(frame)) s.Frames.Add(frame);
                    summary[key] = (s.Samples + 1, s.Bytes + b, s.Frames);
                }
            }
            inFrame = false;
        }
        continue;
    }
    if (!inFrame || e.ThreadID != mainThread || e is not GCSampledObjectAllocationTraceData a) continue;
    var type = types.TryGetValue(a.TypeID, out var name) ? name : a.TypeID.ToString("x");
    var text = new System.Text.StringBuilder($"  {type} x{a.ObjectCountForTypeSample} {a.TotalSizeForTypeSample} B\n");
    var depth = 0;
    for (var s = e.CallStack(); s != null && depth < 14; s = s.Caller, depth++)
        text.Append("      ").Append(s.CodeAddress.FullMethodName).Append('\n');
    pending.Add(text.ToString());
    pendingKeys.Add((string.Join(" <- ", Frames(e.CallStack()).Where(f => f.StartsWith("CuddleClinic", StringComparison.Ordinal)).Take(5).Select(Short)),
        a.TotalSizeForTypeSample));
}
Console.WriteLine("=== by the game's callers (samples, bytes, frames)");
foreach (var (key, s) in summary.OrderByDescending(kv => kv.Value.Bytes))
    Console.WriteLine($"{s.Samples,5} {s.Bytes,8} [{string.Join(",", s.Frames)}] {key}");
return 0;

static IEnumerable<string> Frames(TraceCallStack? s)
{
    for (; s != null; s = s.Caller) yield return s.CodeAddress.FullMethodName;
}

static string Short(string method)
{
    var paren = method.IndexOf('(', StringComparison.Ordinal);
    return (paren > 0 ? method[..paren] : method).Replace("CuddleClinic.", "", StringComparison.Ordinal);
}
