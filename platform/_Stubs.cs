/*
 * Supplies types that do no work: constructors, BeginFrame and the factory ignore their arguments,
 * and code using these types compiles and runs without any real input behind it.
 */
#pragma warning disable CS1591
namespace Dogfight.Platform.Storage { public sealed class SettingsStore { public static SettingsStore InMemory(Dogfight.Platform.Diagnostics.Log l) => new(); } }
namespace Dogfight.Platform.Math { public sealed class RandomSource { public RandomSource(int seed = 0) {} } }
namespace Dogfight.Platform.Input {
  public sealed class VirtualInputRegistry { public VirtualInputRegistry(Dogfight.Platform.Diagnostics.Log l) {} public void BeginFrame() {} }
  /// <summary>
  /// With TouchCount at zero, a loop over touches never reaches GetTouch, which gives a default
  /// touch for any index instead of throwing.
  /// </summary>
  public sealed class ScriptedInputDevice : IInputSource {
    public void BeginFrame(float t) {} public float GetAxis(string n) => 0; public float GetAxisRaw(string n) => 0; public bool GetButton(string n) => false; public bool GetButtonDown(string n) => false;
    public bool GetKey(string n) => false; public bool GetKeyDown(string n) => false; public bool AnyKey => false; public bool AnyKeyDown => false; public IReadOnlyList<string> JoystickNames => Array.Empty<string>();
    public int TouchCount => 0; public Touch GetTouch(int i) => default; public bool PointerHeld => false; public bool PointerDown => false; public bool PointerUp => false; public System.Numerics.Vector2 PointerPosition => default;
    /// <summary>
    /// GyroEnabled keeps what a caller sets, but switching it on changes nothing else: GyroPresent
    /// stays false and the rate zero.
    /// </summary>
    public System.Numerics.Vector3 Acceleration => default; public bool GyroPresent => false; public bool GyroEnabled { get; set; } public System.Numerics.Vector3 GyroRotationRate => default; }
}
