using Dogfight.Platform.Core;
using Dogfight.Platform.Input;

namespace Dogfight;

/// <summary>A development aid: when the key named <see cref="TriggerKey"/> goes down, the calls in <see cref="TestMethods"/> run in order.</summary>
public sealed class MethodTester : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The keyboard key's name ("m", "space", "f5", …).</summary>
    public string TriggerKey = "";
    /// <summary>The calls run on the key.</summary>
    public List<Action> TestMethods = new();

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (KeyNames.CodeOf(TriggerKey) < 0) Log.Error($"MethodTester on {Name}: there is no key named \"{TriggerKey}\"; it never runs its calls.");
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (TriggerKey.Length == 0 || !Input.KeyPressed(TriggerKey)) return;
        for (int i = 0; i < TestMethods.Count; i++) TestMethods[i]();
    }
}
