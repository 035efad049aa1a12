using System.Buffers;

namespace BeetleSummer.Game;

/// <summary>A growable byte buffer that is cleared and reused rather than reallocated.</summary>
internal sealed class ByteBuffer : IBufferWriter<byte>
{
    // A buffer that once held a huge record is not kept for ever.
    private const int KeepAtMost = 8 * 1024 * 1024;

    private byte[] _array = new byte[64 * 1024];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _array.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Truncate(int length) => Length = Math.Min(Length, length);

    /// <summary>Empty again, and back to a small array if it had grown huge.</summary>
    public ByteBuffer Emptied()
    {
        if (_array.Length > KeepAtMost) _array = new byte[64 * 1024];
        Length = 0;
        return this;
    }

    /// <summary>Hands over this buffer's array (its first <paramref name="length"/> bytes written) and goes on, empty,
    /// with <paramref name="other"/>: what was written is kept without copying it.</summary>
    public byte[] Exchange(byte[] other, out int length)
    {
        var mine = _array;
        length = Length;
        _array = other;
        Length = 0;
        return mine;
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return _array.AsSpan(Length);
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return _array.AsMemory(Length);
    }

    public void Advance(int count) => Length += count;

    public void Write(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_array.AsSpan(Length));
        Length += bytes.Length;
    }

    private void Ensure(int more)
    {
        more = Math.Max(more, 1);
        if (Length + more <= _array.Length) return;
        Array.Resize(ref _array, Math.Max(_array.Length * 2, Length + more));
    }

    /// <summary>A write-only stream that appends to this buffer (for the XML serializer).</summary>
    public Stream AsStream() => new Appender(this);

    private sealed class Appender(ByteBuffer buffer) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => buffer.Length;
        public override long Position { get => buffer.Length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] b, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] b, int offset, int count) => buffer.Write(b.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> b) => buffer.Write(b);
    }
}
