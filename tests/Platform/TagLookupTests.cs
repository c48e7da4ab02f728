/*
 * Checks tag lookup on a live world. A seeded random run creates, retags, hides, reparents and
 * destroys objects, and after each step compares both lookups with a plain filter over
 * world.Objects. Destroyed objects stay in the local list until the next frame is run, so later
 * steps can still pick them while their destroy is pending. A second test expects repeated
 * retagging and the list-filling lookup to allocate nothing.
 */
using Dogfight.Platform.Core;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Platform;

public class TagLookupTests
{
    private static readonly string[] Tags = { SceneObject.Untagged, "Team_A", "Team_B", "Trash" };

    // The lookup by tag keeps its own index; after every kind of change it must still give what
    // a walk over all objects gives: the active live objects of the tag, in creation order.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SearchesByTagMatchAWalkOverEveryObjectThroughAddsRetagsDestroysAndHiding(int seed)
    {
        using var world = TestWorlds.Make();
        var random = new Random(seed);
        var live = new List<SceneObject>();
        for (int step = 0; step < 400; step++)
        {
            int what = random.Next(10);
            // An empty list forces a create, because the other branch has to index into live.
            if (what < 3 || live.Count == 0)
            {
                SceneObject? parent = live.Count > 0 && random.Next(3) == 0 ? live[random.Next(live.Count)] : null;
                var o = world.CreateObject($"o{step}", parent);
                if (random.Next(2) == 0) o.Tag = Tags[random.Next(Tags.Length)];
                live.Add(o);
            }
            else
            {
                var o = live[random.Next(live.Count)];
                switch (what)
                {
                    case 3: case 4: case 5: o.Tag = Tags[random.Next(Tags.Length)]; break;
                    case 6: o.SetActive(!o.ActiveSelf); break;
                    case 7:
                        var parent = live[random.Next(live.Count)];
                        // Parenting an object to itself or to its own descendant would close a
                        // loop, so such a draw makes it a root instead.
                        o.SetParent(random.Next(2) == 0 || IsBelow(parent, o) ? null : parent);
                        break;
                    default:
                        o.Destroy();
                        if (random.Next(2) == 0) o.Tag = Tags[random.Next(Tags.Length)];   // retagged while its destroy waits
                        break;
                }
            }
            if (step % 7 == 0)
            {
                world.RunFrame(1f / 60f);
                live.RemoveAll(o => !o.Exists);
            }
            foreach (string tag in Tags)
            {
                // Order counts as well as membership. With no match FirstOrDefault gives null, and
                // FindWithTag must then give null too.
                var expected = world.Objects.Where(o => o.ActiveInHierarchy && o.Tag == tag).ToList();
                Assert.Equal(expected, world.FindAllWithTag(tag));
                Assert.Same(expected.FirstOrDefault(), world.FindWithTag(tag));
            }
        }
        Assert.Empty(world.FindAllWithTag("never used"));
    }

    private static bool IsBelow(SceneObject candidate, SceneObject o)
    {
        // The walk starts at the candidate itself, so IsBelow(o, o) is true.
        for (SceneObject? at = candidate; at != null; at = at.Parent)
            if (at == o) return true;
        return false;
    }

    [Fact]
    public void RetaggingAndLookingUpAllocateNothing()
    {
        using var world = TestWorlds.Make();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 200; i++)
        {
            var o = world.CreateObject($"o{i}");
            o.Tag = Tags[i % Tags.Length];
            objects.Add(o);
        }
        var found = new List<SceneObject>(256);
        void Churn()
        {
            // 37 shares no factor with 200, so the loop visits every object once, out of creation
            // order. 50 of them end as "Trash", which fits the 256 slots of found without growing
            // it.
            for (int i = 0; i < 200; i++) objects[(i * 37) % 200].Tag = Tags[(i + 1) % Tags.Length];
            found.Clear();
            world.FindAllWithTag("Trash", found);
        }
        Churn();
        Assert.Equal(0, SteadyAllocation.Of(Churn));
        Assert.NotEmpty(found);
    }
}
