using System.Buffers;
using System.Runtime.InteropServices;

namespace Delve;

/// <summary>
/// A buffer of float samples outside the collected heap, for mixing work that is done once: freed, its
/// megabytes go straight back to the system, where an array of that size would stay in the large-object
/// heap, which the game, allocating too little to ever run a compacting collection, would never give back.
/// </summary>
internal sealed unsafe class NativeSamples : MemoryManager<float>
{
    private float* _samples;
    private readonly int _length;

    public NativeSamples(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        _samples = (float*)NativeMemory.AllocZeroed((nuint)length, sizeof(float));
        _length = length;
    }

    public override Span<float> GetSpan()
    {
        ObjectDisposedException.ThrowIf(_samples == null, this);
        return new Span<float>(_samples, _length);
    }

    public override MemoryHandle Pin(int elementIndex = 0)
    {
        ObjectDisposedException.ThrowIf(_samples == null, this);
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)elementIndex, (uint)_length);
        return new MemoryHandle(_samples + elementIndex);
    }

    public override void Unpin() { }

    protected override void Dispose(bool disposing)
    {
        if (_samples == null) return;
        NativeMemory.Free(_samples);
        _samples = null;
    }
}
