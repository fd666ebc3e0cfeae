using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Delve.Tests.Platform;

public class EngineContentTests
{
    /// <summary>Every string literal compiled into an assembly.</summary>
    internal static List<string> Literals(System.Reflection.Assembly assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var reader = pe.GetMetadataReader();
        var all = new List<string>();
        for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = reader.GetNextHandle(h)) all.Add(reader.GetUserString(h));
        return all;
    }

    private static bool HasHangul(string s) => s.Any(c => c is >= '\uAC00' and <= '\uD7A3');

    [Fact]
    public void The_engine_carries_no_game_text()
    {
        Assert.DoesNotContain(Literals(typeof(GameHost).Assembly), HasHangul);
        // control: the same scan finds Hangul in the game (its Korean money units), and the ad card's words
        // come from the game's own table
        Assert.Contains(Literals(typeof(ServiceTexts).Assembly), HasHangul);
        Assert.Equal("건너뛰기", ServiceTexts.Local.AdCard.Skip);
    }
}
