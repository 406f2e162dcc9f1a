/*
 * Tests ElfSymbols.Read from two sides. The raylib library loaded in this process is read from
 * disk and its symbols are compared with the loader's exports; then damaged files written to a
 * temporary folder must give null instead of a table. Both need raylib to be loaded already, or
 * Library throws.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Desktop.Tests;

/// <summary>The symbol table reader that finds GLFW's mouse button setter inside raylib's library.</summary>
public sealed class ElfSymbolsTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    static string Library => GlfwMouseButtons.LoadedLibraryFile() ?? throw new InvalidOperationException("raylib's library is not loaded");

    [Fact]
    public void Raylib_s_library_holds_the_setter_and_its_table_agrees_with_the_loaded_exports()
    {
        // A name that the library lacks is left out of the table and does not spoil the others.
        var table = ElfSymbols.Read(Library, "glfwSetMouseButtonCallback", "InitWindow", "CloseWindow", "noSuchFunction");
        Assert.NotNull(table);
        Assert.True(table.ContainsKey("glfwSetMouseButtonCallback"));
        Assert.False(table.ContainsKey("noSuchFunction"));
        Assert.True(NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint lib));
        nint init = NativeLibrary.GetExport(lib, "InitWindow"), close = NativeLibrary.GetExport(lib, "CloseWindow");
        // Loaded addresses are shifted by the load base, which a difference cancels: with base
        // 0x7000, file values 0x100 and 0x180 load at 0x7100 and 0x7180, 0x80 apart both ways.
        Assert.Equal((long)(close - init), (long)table["CloseWindow"] - (long)table["InitWindow"]);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("32-bit header")]
    [InlineData("cut to its first half")]
    [InlineData("cut to its first 64 bytes")]
    public void A_file_that_is_no_whole_64_bit_ELF_library_gives_no_table(string kind)
    {
        byte[] whole = File.ReadAllBytes(Library);
        // Byte 4 of an ELF header is its class, where 1 means 32-bit. The last case keeps 64
        // bytes, exactly a 64-bit header, so the tables it points to are missing.
        byte[] bytes = kind switch
        {
            "empty" => Array.Empty<byte>(),
            "text" => "#!/bin/sh\necho not a library\n"u8.ToArray(),
            "32-bit header" => whole.Take(4096).Select((b, i) => i == 4 ? (byte)1 : b).ToArray(),
            "cut to its first half" => whole[..(whole.Length / 2)],
            _ => whole[..64],
        };
        var path = dir.File("lib.so");
        File.WriteAllBytes(path, bytes);
        Assert.Null(ElfSymbols.Read(path, "InitWindow"));
    }
}
