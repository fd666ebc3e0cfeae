using System.Buffers.Binary;
using System.Text;

namespace Delve.Tests.Release;

/// <summary>
/// Reads what the release packages' programs are built for, as the systems' loaders read it: a Windows PE
/// image's machine, subsystem and icon resources; a Mach-O program's processor and code signature; and the
/// files that a single-file .NET program carries inside it.
/// </summary>
public static class Executables
{
    public const ushort PeAmd64 = 0x8664, PeArm64 = 0xAA64, PeIntel386 = 0x014C;
    public const ushort WindowsGui = 2;

    /// <summary>
    /// A precompiled (ReadyToRun) image made for another system than Windows keeps its processor's machine
    /// number XORed with the system's, so that Windows never loads it: Linux 0x7B79, macOS 0x4644.
    /// </summary>
    public static ushort ReadyToRunMachine(string rid)
    {
        ushort cpu = rid.EndsWith("arm64", StringComparison.Ordinal) ? PeArm64 : PeAmd64;
        return rid.StartsWith("linux", StringComparison.Ordinal) ? (ushort)(cpu ^ 0x7B79)
            : rid.StartsWith("osx", StringComparison.Ordinal) ? (ushort)(cpu ^ 0x4644) : cpu;
    }

    public static bool IsPe(ReadOnlySpan<byte> b) => b.Length > 0x40 && b[0] == 'M' && b[1] == 'Z';

    private static int PeHeader(ReadOnlySpan<byte> b)
    {
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b[0x3C..]);
        if (!b[pe..].StartsWith("PE\0\0"u8)) throw new InvalidDataException("no PE signature");
        return pe;
    }

    public static ushort PeMachine(ReadOnlySpan<byte> b) => BinaryPrimitives.ReadUInt16LittleEndian(b[(PeHeader(b) + 4)..]);

    public static ushort PeSubsystem(ReadOnlySpan<byte> b) => BinaryPrimitives.ReadUInt16LittleEndian(b[(PeHeader(b) + 24 + 68)..]);

    /// <summary>The PE image's resources as (type, id, data): RT_ICON is 3, RT_GROUP_ICON 14.</summary>
    public static List<(int Type, int Id, byte[] Data)> PeResources(byte[] b)
    {
        int pe = PeHeader(b);
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 6));
        int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 20));
        int optional = pe + 24;
        bool plus = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(optional)) == 0x20B;
        int directories = optional + (plus ? 112 : 96);
        uint resourceRva = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(directories + 8 * 2));
        var found = new List<(int, int, byte[])>();
        if (resourceRva == 0) return found;
        int FileOffset(uint rva)
        {
            for (int i = 0; i < sections; i++)
            {
                int s = optional + optionalSize + 40 * i;
                uint virtualSize = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(s + 8)), va = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(s + 12));
                uint rawSize = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(s + 16)), raw = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(s + 20));
                if (rva >= va && rva < va + Math.Max(virtualSize, rawSize)) return (int)(rva - va + raw);
            }
            throw new InvalidDataException($"RVA {rva:x} is in no section");
        }
        int root = FileOffset(resourceRva);
        // Three levels: type, id, language; a leaf points at (RVA, size).
        void Walk(int dir, int level, int type, int id)
        {
            int count = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(dir + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(dir + 14));
            for (int i = 0; i < count; i++)
            {
                uint name = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(dir + 16 + 8 * i));
                uint child = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(dir + 20 + 8 * i));
                int t = level == 0 ? (int)name : type, n = level == 1 ? (int)name : id;
                if ((child & 0x80000000) != 0) Walk(root + (int)(child & 0x7FFFFFFF), level + 1, t, n);
                else
                {
                    uint rva = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(root + (int)child));
                    int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(root + (int)child + 4));
                    found.Add((t, n, b.AsSpan(FileOffset(rva), size).ToArray()));
                }
            }
        }
        Walk(root, 0, 0, 0);
        return found;
    }

    public const uint MachOMagic64 = 0xFEEDFACF, MachOArm64 = 0x0100000C, MachOX64 = 0x01000007;
    private const uint FatMagic = 0xCAFEBABE, CodeSignatureCommand = 0x1D;

    /// <summary>The Mach-O images in a file (the slices of a universal one): processor, file type, and whether it carries a code signature.</summary>
    public static List<(uint Cpu, uint FileType, bool Signed)> MachO(ReadOnlySpan<byte> b)
    {
        var slices = new List<(uint, uint, bool)>();
        if (BinaryPrimitives.ReadUInt32BigEndian(b) == FatMagic)
        {
            int n = (int)BinaryPrimitives.ReadUInt32BigEndian(b[4..]);
            for (int i = 0; i < n; i++)
            {
                int at = 8 + 20 * i;
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(b[(at + 8)..]), size = (int)BinaryPrimitives.ReadUInt32BigEndian(b[(at + 12)..]);
                slices.AddRange(MachO(b.Slice(offset, size)));
            }
            return slices;
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(b) != MachOMagic64) return slices;
        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(b[4..]), fileType = BinaryPrimitives.ReadUInt32LittleEndian(b[12..]);
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[16..]);
        bool signed = false;
        for (int i = 0, at = 32; i < commands; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
            signed |= cmd == CodeSignatureCommand;
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 4)..]);
        }
        slices.Add((cpu, fileType, signed));
        return slices;
    }

    public const ushort ElfX64 = 0x3E, ElfArm64 = 0xB7;

    /// <summary>An ELF file's machine (x86-64 0x3E, AArch64 0xB7); 0 for a file that is not ELF.</summary>
    public static ushort ElfMachine(ReadOnlySpan<byte> b) =>
        b.Length > 20 && b[..4].SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F'])
            ? BinaryPrimitives.ReadUInt16LittleEndian(b[18..]) : (ushort)0;

    /// <summary>
    /// The files inside a single-file .NET program, by name. The launcher holds, just before a fixed 32-byte
    /// marker, the offset of the bundle's manifest: its version, the file count and the bundle's id, then (from
    /// version 2) the offsets of the dependency and runtime files and the flags, then an entry a file (offset,
    /// size, from version 6 the compressed size, type, path).
    /// </summary>
    public static Dictionary<string, byte[]> BundledFiles(byte[] host)
    {
        byte[] marker =
        [
            0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
            0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae,
        ];
        int m = host.AsSpan().IndexOf(marker);
        if (m < 8) throw new InvalidDataException("not a single-file program: no bundle marker");
        int at = (int)BinaryPrimitives.ReadInt64LittleEndian(host.AsSpan(m - 8));
        if (at <= 0 || at >= host.Length) throw new InvalidDataException("the program was never bundled (its manifest offset is empty)");
        uint major = BinaryPrimitives.ReadUInt32LittleEndian(host.AsSpan(at));
        int count = BinaryPrimitives.ReadInt32LittleEndian(host.AsSpan(at + 8));
        at += 12;
        string ReadString()
        {
            int length = 0, shift = 0;
            byte c;
            do { c = host[at++]; length |= (c & 0x7F) << shift; shift += 7; } while (c >= 0x80);
            var s = Encoding.UTF8.GetString(host, at, length);
            at += length;
            return s;
        }
        ReadString(); // the bundle's id
        if (major >= 2) at += 8 * 4 + 8;
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            long offset = BinaryPrimitives.ReadInt64LittleEndian(host.AsSpan(at)), size = BinaryPrimitives.ReadInt64LittleEndian(host.AsSpan(at + 8));
            at += 16;
            long compressed = 0;
            if (major >= 6) { compressed = BinaryPrimitives.ReadInt64LittleEndian(host.AsSpan(at)); at += 8; }
            at++; // the file's type
            string path = ReadString();
            if (compressed != 0) throw new InvalidDataException($"{path} is compressed in the bundle; the packages store it plain");
            files[path] = host.AsSpan((int)offset, (int)size).ToArray();
        }
        return files;
    }
}
