using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Window.Ui;

/// <summary>
/// A reusable, zero-terminated UTF-8 copy of a piece of text for raylib's text calls. The array lives on the
/// pinned heap, so its address stays valid without a fixed block; no allocation once it has grown.
/// </summary>
internal sealed unsafe class Utf8Buffer
{
    private byte[] bytes = GC.AllocateUninitializedArray<byte>(512, pinned: true);

    /// <summary>Encodes the text; the pointer is valid until the next call.</summary>
    public sbyte* Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (bytes.Length < needed)
        {
            bytes = GC.AllocateUninitializedArray<byte>(Math.Max(needed, bytes.Length * 2), pinned: true);
        }

        var length = Encoding.UTF8.GetBytes(text, bytes);
        bytes[length] = 0;
        return (sbyte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(bytes));
    }
}
