using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Swaps the markers of the "Target" and "Center" buttons: releasing one shows the other's marker.</summary>
public sealed class UI_SwapTarget : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Virtual button that turns the camera to the target.</summary>
    public const string TargetButton = "Target";
    /// <summary>Virtual button that brings the camera back.</summary>
    public const string CenterButton = "Center";

    /// <summary>The target marker (carries a <see cref="UI_Scale"/>).</summary>
    public SceneObject? Target;
    /// <summary>The centre marker (carries a <see cref="UI_Scale"/>).</summary>
    public SceneObject? Center;

    private UI_Scale? target;
    private UI_Scale? center;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        target = Target?.Get<UI_Scale>();
        center = Center?.Get<UI_Scale>();
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        var input = World.VirtualInput;
        if (input.Released(TargetButton))
        {
            target?.ScaleDown();
            center?.ScaleUp();
        }
        if (input.Released(CenterButton))
        {
            center?.ScaleDown();
            target?.ScaleUp();
        }
    }
}
