namespace Dogfight.Tests.Game;

/// <summary>Theory data shared by the tests that go through every plane template.</summary>
public static class PlaneTemplateData
{
    /// <summary>The path of every plane template the game registers (player and computer, both detail levels).</summary>
    public static TheoryData<string> Paths()
    {
        var data = new TheoryData<string>();
        foreach (var entry in PlaneTemplates.All) data.Add(entry.Path);
        return data;
    }
}
