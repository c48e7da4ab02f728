using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>Writes a stop's live read-out into a buffer and returns how many characters it wrote.</summary>
public delegate int StatusWriter(Span<char> into);

/// <summary>
/// The utilities stage's guided camera: it stands in front of one prop at a time and names it
/// on the screen with what it shows and a live read-out. Tab / Backspace (A / X on a gamepad,
/// "Button 2" and "Button 4") or the screen's arrow buttons step to the next or previous prop;
/// the camera glides there.
/// </summary>
public sealed class UtilityTour : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>One prop to stand in front of.</summary>
    public sealed class Stop
    {
        /// <summary>The component the prop shows.</summary>
        public string Title = "";
        /// <summary>What it does, in a sentence.</summary>
        public string About = "";
        /// <summary>The point looked at.</summary>
        public Vector3 Focus;
        /// <summary>How far in front of it the camera stands.</summary>
        public float Distance = 5.5f;
        /// <summary>How far above it.</summary>
        public float Height = 1.2f;
        /// <summary>How far to its side (+X), for a three-quarter view.</summary>
        public float Side;
        /// <summary>The live read-out, or null.</summary>
        public StatusWriter? Status;
    }

    /// <summary>The named buttons that step forwards and back.</summary>
    public const string NextButton = "Button 2", PreviousButton = "Button 4";

    /// <summary>The stops in order.</summary>
    public List<Stop> Stops = new();
    /// <summary>The stop shown.</summary>
    public int Index;
    /// <summary>The screen's title, description, read-out and place texts.</summary>
    public UiText? TitleText, AboutText, StatusText, PlaceText;

    private readonly char[] _buffer = new char[160];
    private int _shown = -1;

    /// <summary>The stop shown now.</summary>
    public Stop Current => Stops[Index];

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (Stops.Count == 0) return;
        Index = System.Math.Clamp(Index, 0, Stops.Count - 1);
        Place(Current, 1f);
    }

    /// <summary>Goes to the next prop (after the last, the first).</summary>
    public void Next() { if (Stops.Count > 0) Index = (Index + 1) % Stops.Count; }

    /// <summary>Goes to the previous prop (before the first, the last).</summary>
    public void Previous() { if (Stops.Count > 0) Index = (Index + Stops.Count - 1) % Stops.Count; }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (Stops.Count == 0) return;
        if (Input.Pressed(NextButton)) Next();
        if (Input.Pressed(PreviousButton)) Previous();
        var stop = Current;
        // Real time, so the glide is the same at any frame rate.
        Place(stop, MathX.Clamp01(Time.RealFrameTime * 4f));
        if (_shown != Index)
        {
            _shown = Index;
            if (TitleText != null) TitleText.Text = stop.Title;
            if (AboutText != null) AboutText.Text = stop.About;
            if (PlaceText != null) PlaceText.SetText(new SpanText(_buffer).Add(Index + 1).Add(" / ").Add(Stops.Count).Text);
        }
        if (StatusText != null)
        {
            int n = stop.Status?.Invoke(_buffer) ?? 0;
            StatusText.SetText(_buffer.AsSpan(0, System.Math.Clamp(n, 0, _buffer.Length)));
        }
    }

    /// <summary>How far below the prop the camera aims, per metre of distance, so the prop sits above the read-out at the bottom of the screen.</summary>
    public const float AimBelow = 0.17f;

    private void Place(Stop stop, float k)
    {
        Vector3 want = stop.Focus + new Vector3(stop.Side, stop.Height, -stop.Distance);
        Object.Position += (want - Object.Position) * k;
        Vector3 aim = stop.Focus - new Vector3(0f, AimBelow * stop.Distance, 0f);
        Quaternion look = Rotation.LookRotation(aim - Object.Position);
        Object.Rotation = Rotation.Slerp(Object.Rotation, look, k);
    }
}
