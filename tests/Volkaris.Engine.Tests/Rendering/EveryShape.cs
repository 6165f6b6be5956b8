using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Tests.Rendering;

/// <summary>Every primitive kind paired with each of some values, as theory data.</summary>
public static class EveryShape
{
    public static TheoryData<PrimitiveKind, T> With<T>(IEnumerable<T> values)
    {
        var data = new TheoryData<PrimitiveKind, T>();
        foreach (var kind in Enum.GetValues<PrimitiveKind>())
            foreach (var value in values)
                data.Add(kind, value);
        return data;
    }
}
