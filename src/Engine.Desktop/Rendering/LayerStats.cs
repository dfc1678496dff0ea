using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>The parts of a frame whose fragments and time <see cref="LayerStats"/> keeps apart, in drawing order.</summary>
public enum DrawLayer
{
    Backdrop,
    OpaqueMeshes,
    Sky,
    SeeThroughMeshes,
    Lines,
    Particles,
    Ui,
}

/// <summary>
/// Where a frame's drawing goes, for the overdraw measurement: the fragments each layer writes (an occlusion
/// query around it), its draw calls, and its time split into handing the work to GL (the CPU side) and
/// waiting for GL to finish it (the rasteriser). Waiting per layer slows the frame, so it is off unless asked
/// for; when off, <see cref="Begin"/> and <see cref="End"/> cost one test of a flag.
/// </summary>
public static unsafe class LayerStats
{
    private const uint GlSamplesPassed = 0x8914;
    private const uint GlQueryResult = 0x8866;
    private static readonly int LayerCount = Enum.GetValues<DrawLayer>().Length;

    private static delegate* unmanaged<int, uint*, void> _genQueries;
    private static delegate* unmanaged<uint, uint, void> _beginQuery;
    private static delegate* unmanaged<uint, void> _endQuery;
    private static delegate* unmanaged<uint, uint, ulong*, void> _getQueryResult;
    private static delegate* unmanaged<void> _finish;
    private static uint _query;

    private static readonly long[] Fragments = new long[LayerCount];
    private static readonly long[] DrawCalls = new long[LayerCount];
    private static readonly long[] Indices = new long[LayerCount];
    private static readonly long[] SubmitTicks = new long[LayerCount];
    private static readonly long[] FinishTicks = new long[LayerCount];
    private static DrawLayer _current;
    private static long _started;
    private static bool _inLayer;

    /// <summary>Whether layers are being counted (set by <see cref="Enable"/> once a GL context exists).</summary>
    public static bool IsOn { get; private set; }

    /// <summary>Frames counted so far.</summary>
    public static int Frames { get; private set; }

    /// <summary>Pixels of the play area, to tell fragments as whole screens.</summary>
    public static long ScreenPixels { get; set; } = 1;

    /// <summary>Turns counting on; needs a current GL context. Returns a reason when GL offers no occlusion queries.</summary>
    public static string? Enable()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc))
            return "the layer counts need GLX (libGL.so.1)";
        var lookup = (delegate* unmanaged<byte*, IntPtr>)getProc;
        IntPtr Find(string name)
        {
            var bytes = Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes) return lookup(b);
        }
        IntPtr gen = Find("glGenQueries"), begin = Find("glBeginQuery"), end = Find("glEndQuery"), result = Find("glGetQueryObjectui64v"), finish = Find("glFinish");
        if (gen == 0 || begin == 0 || end == 0 || result == 0 || finish == 0) return "this GL has no occlusion queries";
        _genQueries = (delegate* unmanaged<int, uint*, void>)gen;
        _beginQuery = (delegate* unmanaged<uint, uint, void>)begin;
        _endQuery = (delegate* unmanaged<uint, void>)end;
        _getQueryResult = (delegate* unmanaged<uint, uint, ulong*, void>)result;
        _finish = (delegate* unmanaged<void>)finish;
        uint query;
        _genQueries(1, &query);
        _query = query;
        Reset();
        IsOn = true;
        return null;
    }

    public static void Disable() => IsOn = false;

    public static void Reset()
    {
        Array.Clear(Fragments);
        Array.Clear(DrawCalls);
        Array.Clear(Indices);
        Array.Clear(SubmitTicks);
        Array.Clear(FinishTicks);
        Frames = 0;
        _inLayer = false;
    }

    /// <summary>Starts a layer: what GL still has to do is finished first, so the layer's time is its own.</summary>
    public static void Begin(DrawLayer layer)
    {
        if (!IsOn) return;
        if (_inLayer) End();
        Rlgl.DrawRenderBatchActive();
        _finish();
        _current = layer;
        _inLayer = true;
        _beginQuery(GlSamplesPassed, _query);
        _started = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the current layer (Raylib's pending batch belongs to it).</summary>
    public static void End()
    {
        if (!IsOn || !_inLayer) return;
        Rlgl.DrawRenderBatchActive();
        long submitted = Stopwatch.GetTimestamp();
        _endQuery(GlSamplesPassed);
        _finish();
        long finished = Stopwatch.GetTimestamp();
        ulong samples;
        _getQueryResult(_query, GlQueryResult, &samples);
        int i = (int)_current;
        Fragments[i] += (long)samples;
        SubmitTicks[i] += submitted - _started;
        FinishTicks[i] += finished - submitted;
        _inLayer = false;
    }

    /// <summary>Counts a draw call of the current layer and the indices it sends (once per instance).</summary>
    public static void CountDraw(long indices)
    {
        if (!IsOn || !_inLayer) return;
        DrawCalls[(int)_current]++;
        Indices[(int)_current] += indices;
    }

    /// <summary>Ends a frame's counting.</summary>
    public static void EndFrame()
    {
        if (!IsOn) return;
        End();
        Frames++;
    }

    /// <summary>Fragments per frame of a layer, in screens of the play area.</summary>
    public static double ScreensPerFrame(DrawLayer layer) => Frames == 0 ? 0 : (double)Fragments[(int)layer] / Frames / ScreenPixels;

    public static double TotalScreensPerFrame()
    {
        double sum = 0;
        for (int i = 0; i < LayerCount; i++) sum += ScreensPerFrame((DrawLayer)i);
        return sum;
    }

    /// <summary>One line: per layer the screens of fragments, draw calls, and CPU / rasteriser milliseconds per frame.</summary>
    public static string Summary()
    {
        if (Frames == 0) return "layers: no frames counted";
        var inv = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.AppendFormat(inv, "layers per frame over {0} frames (fragments in screens, draw calls, CPU + waiting for GL in ms): total {1:0.00} screens", Frames, TotalScreensPerFrame());
        double toMs = 1000.0 / Stopwatch.Frequency / Frames;
        for (int i = 0; i < LayerCount; i++)
        {
            if (Fragments[i] == 0 && DrawCalls[i] == 0 && SubmitTicks[i] == 0) continue;
            line.AppendFormat(inv, "; {0} {1:0.00} screens, {2:0.#} draws", Name((DrawLayer)i), ScreensPerFrame((DrawLayer)i), (double)DrawCalls[i] / Frames);
            if (Indices[i] > 0) line.AppendFormat(inv, " of {0:0} indices", (double)Indices[i] / Frames);
            line.AppendFormat(inv, ", {0:0.00} + {1:0.00} ms", SubmitTicks[i] * toMs, FinishTicks[i] * toMs);
        }
        return line.ToString();
    }

    public static string Name(DrawLayer layer) => layer switch
    {
        DrawLayer.Backdrop => "backdrop",
        DrawLayer.OpaqueMeshes => "opaque meshes",
        DrawLayer.Sky => "sky",
        DrawLayer.SeeThroughMeshes => "see-through meshes",
        DrawLayer.Lines => "lines",
        DrawLayer.Particles => "particles",
        _ => "UI",
    };
}
