/*
 * Checks that ElfSymbols finds functions by name in the raylib library file, and that Glfw finds
 * them in the loaded one. Reading the file needs no loading, so that part does not depend on the
 * system the tests run on.
 */
using System.Runtime.InteropServices;
using Vellmora.Desktop.Window;

namespace Vellmora.Desktop.Tests.Window;

public sealed class ElfSymbolsTests
{
    private static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_raylib_library_still_lists_the_GLFW_functions_the_window_needs()
    {
        string[] names = ["glfwInit", "glfwCreateWindow", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwGetCurrentContext", "InitWindow"];

        // An unknown name is left out of the result; it does not make the whole read fail.
        var found = ElfSymbols.ReadFunctions(Raylib, names.Append("glfwNoSuchFunction"));

        Assert.NotNull(found);
        Assert.Equal(names.Order(), found.Keys.Order());
        Assert.All(found.Values, f => Assert.True(f.Value > 0 && f.Size > 0));
        // Distinct addresses show that no two names were matched to the same symbol.
        Assert.Equal(found.Count, found.Values.Select(f => f.Value).Distinct().Count());
    }

    [Fact]
    public void Anything_but_a_64_bit_ELF_file_has_no_symbols()
    {
        Assert.Null(ElfSymbols.ReadFunctions("not a library"u8, ["glfwInit"]));
        var elf32 = new byte[64];
        "\u007FELF"u8.CopyTo(elf32);
        // Byte 4 of an ELF header is the class: 1 means 32-bit, 2 means 64-bit.
        elf32[4] = 1;
        Assert.Null(ElfSymbols.ReadFunctions(elf32, ["glfwInit"]));
        Assert.Null(ElfSymbols.ReadFunctions(Path.Combine(AppContext.BaseDirectory, "no-such-file.so"), ["glfwInit"]));
    }

    [Fact]
    public void GLFW_is_found_inside_the_loaded_raylib_on_linux_x64()
    {
        // On other systems the search must answer null instead of throwing.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            Assert.Null(Glfw.Find());
            return;
        }

        Assert.True(Glfw.Find() != null, Glfw.NotFoundReason);
    }
}
