/*
 * Turns what one physics step touched into hook calls on components. Swept hits, then
 * CollectContacts and CollectTriggers, queue events in _events, where each contact event names a
 * range of the shared _points buffer. DispatchEvents sorts that queue and calls the hooks, after
 * the native world has advanced and body placements are written back. Simulate empties both
 * buffers before a step fills them. _pairs and _triggerPairs outlive the step: their step numbers
 * tell a new touch from a continuing one.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Dogfight.Platform.Physics.JitterMath;

namespace Dogfight.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { Contact, TriggerEnter, TriggerStay, TriggerExit }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider This;
        public Collider Other;
        /// <summary>
        /// Range of the event's points in _points, held as an index so that it stays good when the
        /// array is swapped for a larger one. Trigger events leave both at zero.
        /// </summary>
        public int Start, Count;
        public Vector3 RelativeVelocity;
        public Vector3 Impulse;
        public long Order0, Order1, Order2;
    }

    private struct TriggerPair
    {
        /// <summary>
        /// Both colliders are kept here so that an exit can still be reported after a shape has
        /// left the native world.
        /// </summary>
        public Collider Trigger;
        public Collider Other;
        public long LastStep;
    }

    private readonly EventList _events = new();
    private ContactPoint[] _points = new ContactPoint[PairRoom];
    private int _pointCount;
    /// <summary>
    /// The step in which each shape pair last had a live contact. A pair seen in step 10 and next
    /// in step 12 counts as a new touch, because 10 is not 12 - 1.
    /// </summary>
    private readonly Dictionary<ArbiterKey, long> _pairs = new(PairRoom);
    private readonly Dictionary<ArbiterKey, TriggerPair> _triggerPairs = new(PairRoom / 4);
    /// <summary>
    /// Filled by Attach and emptied by Detach. Triggers of swept bodies are not in it, as Attach
    /// returns early for them.
    /// </summary>
    private readonly List<Collider> _triggers = new();
    // Room for a busy query from the start (a trigger inside a plane's own parts finds a dozen),
    // so it does not grow in the middle of a match.
    private readonly List<IDynamicTreeProxy> _query = new(64);

    private sealed class EventList
    {
        public PendingEvent[] Items = new PendingEvent[PairRoom / 2];
        public int Count;

        /// <summary>
        /// Only the count is reset: the array keeps its grown size, and old entries stay until
        /// overwritten.
        /// </summary>
        public void Clear() => Count = 0;

        public void Add(in PendingEvent e)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = e;
        }
    }

    /// <summary>
    /// Returns the slot the point went into, which callers use as the start of an event's range.
    /// </summary>
    private int AddPoint(in ContactPoint p)
    {
        if (_pointCount == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[_pointCount] = p;
        return _pointCount++;
    }

    /// <summary>
    /// Records one side of a touch, so callers make two calls with velocity and impulse negated in
    /// the second. StepSwept calls it without consulting _pairs, so a swept hit is reported in each
    /// step it happens.
    /// </summary>
    private void AddContactEvent(Collider self, Collider other, int start, int count, Vector3 relativeVelocity, Vector3 impulse)
    {
        _events.Add(new PendingEvent
        {
            Kind = EventKind.Contact, This = self, Other = other, Start = start, Count = count,
            RelativeVelocity = relativeVelocity, Impulse = impulse,
            Order0 = self.Receiver.CreationIndex, Order1 = other.Object.CreationIndex, Order2 = self.Object.CreationIndex,
        });
    }

    private void AddTriggerEvent(EventKind kind, Collider self, Collider other)
    {
        _events.Add(new PendingEvent
        {
            Kind = kind, This = self, Other = other,
            Order0 = self.Receiver.CreationIndex, Order1 = other.Object.CreationIndex, Order2 = self.Object.CreationIndex,
        });
    }

    /// <summary>
    /// The velocity after the step's forces but before contacts changed it, so hooks see the speed
    /// of the approach. A collider without a body counts as at rest.
    /// </summary>
    private static Vector3 VelocityOf(Collider c) => c.AttachedBody?.VelocityBeforeStep ?? Vector3.Zero;

    /// <summary>Finds the collider pairs that began touching in this step and records both sides' events.</summary>
    private void CollectContacts()
    {
        Span<ContactData> active = _native!.RawData.ActiveContacts;
        for (int i = 0; i < active.Length; i++)
        {
            ref ContactData cd = ref active[i];
            uint live = cd.UsageMask & ContactData.MaskContactAll;
            if (live == 0) continue;
            ArbiterKey key = cd.Key;
            // An event is due only if the pair had no live contact in the step before. The stamp
            // below is renewed either way, or a lasting touch would be reported again.
            bool touchingBefore = _pairs.TryGetValue(key, out long last) && last == _step - 1;
            _pairs[key] = _step;
            if (touchingBefore) continue;
            if (!_byShape.TryGetValue(key.Key1, out var c1) || !_byShape.TryGetValue(key.Key2, out var c2)) continue;
            // The key's shape order need not match the body order, and the normals and positions
            // below are relative to body 1, so c1 must be the collider on it.
            if (!c1.Shape!.RigidBody.Handle.Equals(cd.Body1)) (c1, c2) = (c2, c1);

            // The normal points from body 1 to body 2: it is the way body 2 is pushed.
            JVector origin = cd.Body1.Data.Position;
            int start2 = _pointCount;
            float total = 0f;
            Vector3 impulse2 = Vector3.Zero;
            for (int k = 0; k < 4; k++)
            {
                if ((live & (ContactData.MaskContact0 << k)) == 0) continue;
                ref ContactData.Contact ct = ref ContactAt(ref cd, k);
                Vector3 n = V(ct.Normal);
                float j = ct.Impulse;
                total += j;
                impulse2 += n * j;
                // Contact positions are offsets from body 1 in native coordinates; taking off
                // _nativeOrigin gives object coordinates.
                AddPoint(new ContactPoint(V(origin + ct.RelativePosition1) - _nativeOrigin, n, c2, c1, j));
            }
            int count = _pointCount - start2;
            int start1 = _pointCount;
            // Writes the same points again for the other side with normals flipped. With two live
            // contacts and _pointCount at 5, c2 gets slots 5 and 6 and c1 gets 7 and 8.
            for (int k = 0; k < count; k++)
            {
                ContactPoint p = _points[start2 + k];
                AddPoint(new ContactPoint(p.Point, -p.Normal, c1, c2, p.Impulse));
            }
            Vector3 rel = VelocityOf(c2) - VelocityOf(c1);
            AddContactEvent(c2, c1, start2, count, rel, impulse2);
            AddContactEvent(c1, c2, start1, count, -rel, -impulse2);
        }
        // Every 32nd step is enough, as stale entries cost only memory: the step comparison above
        // already ignores them.
        if ((_step & 31) == 0) PrunePairs();
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void PrunePairs()
    {
        // Entries from this step and the one before stay. Dictionary allows Remove during
        // enumeration on modern .NET.
        foreach (var entry in _pairs)
            if (entry.Value < _step - 1) _pairs.Remove(entry.Key);
    }

    /// <summary>Finds the overlaps of every trigger with the colliders its layer meets and records enter, stay and exit.</summary>
    private void CollectTriggers()
    {
        for (int t = 0; t < _triggers.Count; t++)
        {
            Collider trigger = _triggers[t];
            ColliderShape? ts = trigger.Shape;
            if (ts == null) continue;
            _query.Clear();
            JBoundingBox box = ts.WorldBoundingBox;
            // The tree only compares bounding boxes, so the cheap checks below thin out the
            // candidates before the exact overlap test.
            _native!.DynamicTree.Query(_query, box);
            var tb = ts.RigidBody;
            for (int q = 0; q < _query.Count; q++)
            {
                if (_query[q] is not ColliderShape os || os == ts) continue;
                Collider other = os.Collider;
                if (other.IsTrigger) continue;
                var ob = os.RigidBody;
                if (ob == tb) continue;
                if (trigger.StaticNative != null && other.StaticNative != null) continue;
                if (!LayersCollide(trigger.Object.Layer, other.Object.Layer)) continue;
                if (!NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                // The trigger's shape always comes first, so the same overlap finds its entry
                // again in the next step.
                var key = new ArbiterKey(ts.ShapeId, os.ShapeId);
                bool known = _triggerPairs.TryGetValue(key, out TriggerPair pair);
                _triggerPairs[key] = new TriggerPair { Trigger = trigger, Other = other, LastStep = _step };
                EventKind kind = known ? EventKind.TriggerStay : EventKind.TriggerEnter;
                AddTriggerEvent(kind, trigger, other);
                AddTriggerEvent(kind, other, trigger);
            }
        }
        if (_triggerPairs.Count == 0) return;
        foreach (var entry in _triggerPairs)
        {
            // A pair not stamped in this step no longer overlaps, or one of its shapes is gone.
            // Both sides get an exit and the entry goes, so a later overlap starts with an enter.
            if (entry.Value.LastStep == _step) continue;
            AddTriggerEvent(EventKind.TriggerExit, entry.Value.Trigger, entry.Value.Other);
            AddTriggerEvent(EventKind.TriggerExit, entry.Value.Other, entry.Value.Trigger);
            _triggerPairs.Remove(entry.Key);
        }
    }

    private static int CompareEvents(in PendingEvent a, in PendingEvent b)
    {
        int c = a.Order0.CompareTo(b.Order0);
        if (c != 0) return c;
        c = a.Order1.CompareTo(b.Order1);
        return c != 0 ? c : a.Order2.CompareTo(b.Order2);
    }

    /// <summary>Delivers the step's events in a stable order: by receiving object, then other object, then own part.</summary>
    private void DispatchEvents()
    {
        int n = _events.Count;
        if (n == 0) return;
        PendingEvent[] items = _events.Items;
        // Insertion sort: stable, no allocation, and the lists are short.
        for (int i = 1; i < n; i++)
        {
            PendingEvent e = items[i];
            int j = i - 1;
            // Strictly greater keeps equal events in recording order: keys 3, 1, 3 become 1, 3, 3
            // with the first 3 still ahead.
            while (j >= 0 && CompareEvents(items[j], e) > 0) { items[j + 1] = items[j]; j--; }
            items[j + 1] = e;
        }
        for (int i = 0; i < n; i++)
        {
            ref PendingEvent e = ref items[i];
            SceneObject receiver = e.This.Receiver;
            // A hook called earlier in this loop may have destroyed the receiver.
            if (!receiver.Exists) continue;
            if (e.Kind == EventKind.Contact)
            {
                var info = new ContactInfo(_points, e.Start, e.Count, e.This, e.Other, e.RelativeVelocity, e.Impulse);
                DeliverContact(receiver, in info);
            }
            else DeliverTrigger(receiver, e.Kind, new TriggerInfo(e.This, e.Other));
        }
        _events.Clear();
    }

    private void DeliverContact(SceneObject receiver, in ContactInfo info)
    {
        var list = receiver.Components;
        // Count is read on each pass, so the loop stays in range if a hook shortens the list.
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.IsActiveAndEnabled || c is not IOnContact hook) continue;
            try { hook.OnContact(in info); }
            catch (Exception e) { HookFailed(c, "contact", e); }
        }
    }

    private void DeliverTrigger(SceneObject receiver, EventKind kind, in TriggerInfo info)
    {
        var list = receiver.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                // A component without the matching interface fits no case and is passed over.
                switch (kind)
                {
                    case EventKind.TriggerEnter when c is IOnTriggerEnter enter: enter.OnTriggerEnter(in info); break;
                    case EventKind.TriggerStay when c is IOnTriggerStay stay: stay.OnTriggerStay(in info); break;
                    case EventKind.TriggerExit when c is IOnTriggerExit exit: exit.OnTriggerExit(in info); break;
                }
            }
            catch (Exception e) { HookFailed(c, "trigger", e); }
        }
    }

    private void HookFailed(Component c, string hook, Exception e)
    {
        // Throwing here also ends DispatchEvents, so the step's remaining events are not
        // delivered; Simulate clears them before the next step.
        if (World.RethrowHookErrors) throw new InvalidOperationException($"{hook} hook of {c} failed", e);
        // One broken component must not stop the game; say what broke and carry on.
        World.Log.Error($"{hook} hook of {c} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
