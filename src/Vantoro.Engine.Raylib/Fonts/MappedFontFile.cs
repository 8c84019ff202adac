using System.Buffers;
using System.IO.MemoryMappedFiles;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// A font file read through a private (copy-on-write) mapping: only the pages rasterising reads become resident,
/// and they are the system's file cache, which it can drop and share, where a copy in memory would keep the whole
/// file for this process alone. A collection is made to read as its first face by moving that face's table
/// directory to the start, which changes one page of the mapping, never the file.
/// </summary>
internal sealed unsafe class MappedFontFile : MemoryManager<byte>
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private readonly byte* _data;
    private readonly int _length;

    private MappedFontFile(MemoryMappedFile file, MemoryMappedViewAccessor view, byte* data, int length)
    {
        _file = file;
        _view = view;
        _data = data;
        _length = length;
    }

    /// <summary>Maps the file; throws <see cref="IOException"/> when it cannot be read, <see cref="InvalidDataException"/> for a damaged collection.</summary>
    public static MappedFontFile Open(string path)
    {
        long length = new FileInfo(path).Length;
        if (length < 12 || length > int.MaxValue) throw new InvalidDataException($"a font file of {length} bytes");
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite);
        byte* data = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
        var mapped = new MappedFontFile(file, view, data + view.PointerOffset, (int)length);
        try
        {
            var bytes = mapped.GetSpan();
            if (TrueTypeCollection.IsCollection(bytes)) TrueTypeCollection.PutFaceFirst(bytes);
            return mapped;
        }
        catch
        {
            ((IDisposable)mapped).Dispose();
            throw;
        }
    }

    public override Span<byte> GetSpan() => new(_data, _length);

    // The mapping stays where it is for its whole life: pinning has nothing to do.
    public override MemoryHandle Pin(int elementIndex = 0) => new(_data + elementIndex);

    public override void Unpin() { }

    protected override void Dispose(bool disposing)
    {
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
