using System.Buffers.Binary;

namespace Salvo.IconExport;

/// <summary>
/// Writes a Windows icon file whose images are PNGs: a 6-byte ICONDIR (reserved 0, type 1, the count), one
/// 16-byte ICONDIRENTRY per image (width and height as a byte, 0 meaning 256; no palette; 1 plane; 32 bits a
/// pixel; the image's length and offset), then the PNGs in the entries' order.
/// </summary>
internal static class IcoFile
{
    private const int DirectorySize = 6;
    private const int EntrySize = 16;

    public static byte[] Encode(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(images.Count, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(images.Count, ushort.MaxValue);
        var length = DirectorySize + EntrySize * images.Count + images.Sum(i => i.Png.Length);
        var ico = new byte[length];
        var span = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        var offset = DirectorySize + EntrySize * images.Count;
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 256);
            var entry = span.Slice(DirectorySize + EntrySize * i, EntrySize);
            entry[0] = (byte)(size == 256 ? 0 : size);
            entry[1] = entry[0];
            entry[2] = 0; // no palette
            entry[3] = 0; // reserved
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return ico;
    }
}
