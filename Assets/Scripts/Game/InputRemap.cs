using System.Globalization;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>The remappable gamepad actions: 1–8 are buttons, 9–12 axes.</summary>
public enum ActionType
{
    /// <summary>No action.</summary>
    Nothing = 0,
    /// <summary>Guns fire while held.</summary>
    Fire = 1,
    /// <summary>Next target (on press).</summary>
    Zap = 2,
    /// <summary>Engine on or off (on press).</summary>
    Ignition = 3,
    /// <summary>Pause and resume (on press).</summary>
    Pause = 4,
    /// <summary>Camera focus on the target while held.</summary>
    Focus = 5,
    /// <summary>Previous target (on press).</summary>
    ZapBack = 6,
    /// <summary>Camera lock while held.</summary>
    Lock = 7,
    /// <summary>Camera zoom while held.</summary>
    Zoom = 8,
    /// <summary>Pitch steering axis.</summary>
    Pitch = 9,
    /// <summary>Yaw steering axis.</summary>
    Yaw = 10,
    /// <summary>Roll steering axis.</summary>
    Roll = 11,
    /// <summary>Throttle rate axis.</summary>
    Throttle = 12,
}

/// <summary>Which half of the binding table an action belongs to.</summary>
public enum InputType
{
    /// <summary>A named button.</summary>
    Button = 0,
    /// <summary>A named axis.</summary>
    Axis = 1,
}

/// <summary>
/// The process-wide table that binds each gamepad action to one named input of the gamepad
/// configuration. Game code asks for an action, never for a device input by its own name.
/// Bindings are kept in the settings store under the action's name and read back whenever the
/// table is built. All members are class-wide; the table survives scene loads.
/// </summary>
public sealed class InputRemap : Component
{
    /// <summary>The named buttons by button number; index 0 means unbound.</summary>
    public static List<string> ButtonNames = new();

    /// <summary>The named axes by axis number; index 0 means unbound.</summary>
    public static List<string> AxisNames = new();

    /// <summary>An axis action's slot in <see cref="axisMapping"/> is its value minus this.</summary>
    public static int nonAxis = 8;

    /// <summary>The index the last <see cref="Assign"/> bound, or 0 when it bound nothing.</summary>
    public static int JustAssigned;

    /// <summary>Button bindings by action value; each entry indexes <see cref="ButtonNames"/>.</summary>
    public static List<int> buttonMapping = new();

    /// <summary>Axis bindings by action value minus <see cref="nonAxis"/>; each entry indexes <see cref="AxisNames"/>.</summary>
    public static List<int> axisMapping = new();

    private const int ButtonCount = 10;
    private const int AxisCount = 7;
    private const string Undefined = "Undefined";

    // Store keys and log names by action value, so nothing formats an enum at run time.
    private static readonly string[] ActionNames =
    {
        "Nothing", "Fire", "Zap", "Ignition", "Pause", "Focus", "ZapBack", "Lock", "Zoom",
        "Pitch", "Yaw", "Roll", "Throttle",
    };

    private static readonly (ActionType Action, int Default)[] Defaults =
    {
        (ActionType.Fire, 8), (ActionType.Zap, 2), (ActionType.Ignition, 3), (ActionType.Pause, 1),
        (ActionType.Focus, 6), (ActionType.ZapBack, 4), (ActionType.Lock, 7), (ActionType.Zoom, 5),
        (ActionType.Pitch, 4), (ActionType.Yaw, 1), (ActionType.Roll, 3), (ActionType.Throttle, 2),
    };

    private static bool _built;

    /// <summary>Builds the table from the settings store, falling back to the default binding of each action.</summary>
    public static void Initiate(World world)
    {
        ButtonNames = new List<string>(ButtonCount) { Undefined };
        for (int i = 1; i < ButtonCount; i++) ButtonNames.Add("Button " + i.ToString(CultureInfo.InvariantCulture));
        AxisNames = new List<string>(AxisCount)
        {
            Undefined, "Primary X", "Primary Y", "Secondary X", "Secondary Y", "Tertiary X", "Tertiary Y",
        };
        buttonMapping = new List<int>(new int[ButtonCount]);
        axisMapping = new List<int>(new int[AxisCount]);
        foreach (var (action, fallback) in Defaults)
        {
            int value = loadMapping(world, action, fallback);
            if (IsAxis(action))
            {
                // A hand-edited store may hold any number: out of range reads as unbound, and the
                // store is left alone so nothing the player typed is silently rewritten.
                axisMapping[(int)action - nonAxis] = value >= 0 && value < AxisCount ? value : 0;
            }
            else
            {
                buttonMapping[(int)action] = value >= 0 && value < ButtonCount ? value : 0;
            }
        }
        _built = true;
    }

    /// <summary>The stored binding of an action, or <paramref name="defaultMapping"/> when none is stored. Writes nothing.</summary>
    public static int loadMapping(World world, ActionType action, int defaultMapping) =>
        world.Store.TryGetInt(NameOf(action), out int stored) ? stored : defaultMapping;

    /// <summary>The list index bound to an action (0 when unbound or the action is not of that kind).</summary>
    public static int getInputArrayPosition(World world, ActionType myAction, InputType myInput)
    {
        EnsureBuilt(world);
        return Bound(myAction, myInput);
    }

    /// <summary>Whether any named axis reads non-zero or any key or button is held.</summary>
    public static bool AnyInput(World world)
    {
        EnsureBuilt(world);
        for (int i = 1; i < AxisNames.Count; i++)
            if (world.Input.Axis(AxisNames[i]) != 0f) return true;
        return world.Input.AnyHeld;
    }

    /// <summary>Binds the lowest-numbered active input of the given kind to the action and stores it. With nothing active nothing changes.</summary>
    public static void Assign(World world, ActionType myAction, InputType myInput)
    {
        EnsureBuilt(world);
        JustAssigned = 0;
        if (!Slot(myAction, myInput, out int slot))
        {
            world.Log.Error($"{NameOf(myAction)} cannot be bound to an input of kind {myInput}.");
            return;
        }
        if (myInput != InputType.Axis)
        {
            for (int index = 1; index < buttonMapping.Count; index++)
            {
                if (!world.Input.Held(ButtonNames[index])) continue;
                JustAssigned = index;
                buttonMapping[slot] = index;
                world.Store.SetInt(NameOf(myAction), index);
                return;
            }
            return;
        }
        for (int index = 1; index < axisMapping.Count; index++)
        {
            if (world.Input.Axis(AxisNames[index]) == 0f) continue;
            JustAssigned = index;
            axisMapping[slot] = index;
            world.Store.SetInt(NameOf(myAction), index);
            // The number after "=" is the binding held in the slot numbered like the found axis,
            // not the action's own slot; the line has always read so and tools grep for it.
            world.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"{AxisNames[index]} mapped to {NameOf(myAction)} / Mapping[{index}] = {axisMapping[index]}"));
            return;
        }
    }

    /// <summary>Whether another action of the same kind is bound to the same input (logged when so).</summary>
    public static bool InputMappedTwice(World world, ActionType myAction, InputType myInput)
    {
        EnsureBuilt(world);
        if (!Slot(myAction, myInput, out int slot)) return false;
        List<int> mapping = myInput == InputType.Axis ? axisMapping : buttonMapping;
        int bound = mapping[slot];
        for (int k = 1; k < mapping.Count; k++)
        {
            if (mapping[k] == bound && mapping[k] != 0 && k != slot)
            {
                world.Log.Info(NameOf(myAction) + " is mapped twice");
                return true;
            }
        }
        return false;
    }

    /// <summary>Unbinds an action until the next <see cref="Initiate"/>; the store keeps its binding.</summary>
    public static void UnassignInput(World world, ActionType myAction, InputType myInput)
    {
        EnsureBuilt(world);
        if (!Slot(myAction, myInput, out int slot)) return;
        if (myInput == InputType.Axis) axisMapping[slot] = 0;
        else buttonMapping[slot] = 0;
    }

    /// <summary>Whether the button bound to a button action is held.</summary>
    public static bool GetButton(World world, ActionType action)
    {
        EnsureBuilt(world);
        int index = Bound(action, InputType.Button);
        return index != 0 && world.Input.Held(ButtonNames[index]);
    }

    /// <summary>Whether the button bound to a button action went down this frame.</summary>
    public static bool GetButtonDown(World world, ActionType action)
    {
        EnsureBuilt(world);
        int index = Bound(action, InputType.Button);
        return index != 0 && world.Input.Pressed(ButtonNames[index]);
    }

    /// <summary>The value, −1 to 1, of the axis bound to an axis action (0 when unbound).</summary>
    public static float GetAxis(World world, ActionType action)
    {
        EnsureBuilt(world);
        int index = Bound(action, InputType.Axis);
        return index != 0 ? world.Input.Axis(AxisNames[index]) : 0f;
    }

    /// <summary>The value of the axis bound to an axis action without the keyboard's ramp (what the keys or the stick hold right now); 0 when unbound.</summary>
    public static float GetRawAxis(World world, ActionType action)
    {
        EnsureBuilt(world);
        int index = Bound(action, InputType.Axis);
        return index != 0 ? world.Input.RawAxis(AxisNames[index]) : 0f;
    }

    /// <summary>The named input bound to an action ("Secondary Y", "Button 8"), or "Undefined".</summary>
    public static string BoundName(World world, ActionType action)
    {
        EnsureBuilt(world);
        bool axis = IsAxis(action);
        int index = Bound(action, axis ? InputType.Axis : InputType.Button);
        return index == 0 ? Undefined : (axis ? AxisNames : ButtonNames)[index];
    }

    // A match or test scene may be started without the menu: the first query builds the table
    // so the defaults and the stored bindings apply.
    private static void EnsureBuilt(World world)
    {
        if (!_built) Initiate(world);
    }

    private static bool IsAxis(ActionType action) => action >= ActionType.Pitch && action <= ActionType.Throttle;

    private static bool IsButton(ActionType action) => action >= ActionType.Fire && action <= ActionType.Zoom;

    // The action's slot in the half of the table its kind names; false for a kind mismatch,
    // which reads as unbound rather than touching a slot that belongs to no action.
    private static bool Slot(ActionType action, InputType input, out int slot)
    {
        if (input == InputType.Axis ? IsAxis(action) : IsButton(action))
        {
            slot = input == InputType.Axis ? (int)action - nonAxis : (int)action;
            return true;
        }
        slot = 0;
        return false;
    }

    private static int Bound(ActionType action, InputType input)
    {
        if (!Slot(action, input, out int slot)) return 0;
        List<int> mapping = input == InputType.Axis ? axisMapping : buttonMapping;
        List<string> names = input == InputType.Axis ? AxisNames : ButtonNames;
        int index = mapping[slot];
        // The lists are public; a value put there by hand outside the names reads as unbound.
        return index > 0 && index < names.Count ? index : 0;
    }

    private static string NameOf(ActionType action) =>
        (uint)action < (uint)ActionNames.Length ? ActionNames[(int)action] : ((int)action).ToString(CultureInfo.InvariantCulture);

    /// <summary>Forgets the table, as before the first <see cref="Initiate"/>.</summary>
    internal static void ResetForTests()
    {
        ButtonNames = new();
        AxisNames = new();
        buttonMapping = new();
        axisMapping = new();
        nonAxis = 8;
        JustAssigned = 0;
        _built = false;
    }
}
