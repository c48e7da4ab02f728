using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The short names a player calls the planes by ("CAMEL", "FOKKER", "S.E.5A", "ALBATROS"), read
/// from the template name every plane object carries ("AI_FokkerDr1_HQ(Clone)"). The names are
/// constants, so naming a plane costs nothing.
/// </summary>
public static class PlaneNames
{
    /// <summary>Short names.</summary>
    public const string Camel = "CAMEL", Fokker = "FOKKER", SE5a = "S.E.5A", Albatros = "ALBATROS", Unknown = "PLANE";

    /// <summary>Names with the type's own designation, for the target label.</summary>
    public const string CamelLong = "SOPWITH CAMEL", FokkerLong = "FOKKER DR.I", SE5aLong = "S.E.5A", AlbatrosLong = "ALBATROS D.III";

    /// <summary>The short name of a plane; "PLANE" for an object that is not one of the four types.</summary>
    public static string Short(SceneObject? plane) => (plane?.Name ?? "") switch
    {
        var n when n.Contains("SopwithCamel", StringComparison.Ordinal) => Camel,
        var n when n.Contains("FokkerDr1", StringComparison.Ordinal) => Fokker,
        var n when n.Contains("SE5a", StringComparison.Ordinal) => SE5a,
        var n when n.Contains("AlbatrosD3", StringComparison.Ordinal) => Albatros,
        _ => Unknown,
    };

    /// <summary>The full type name of a plane ("FOKKER DR.I"), for the target label.</summary>
    public static string Long(SceneObject? plane) => Short(plane) switch
    {
        Camel => CamelLong,
        Fokker => FokkerLong,
        SE5a => SE5aLong,
        Albatros => AlbatrosLong,
        _ => Unknown,
    };
}
