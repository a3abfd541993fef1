/*
 * Checks that Template.Instantiate can be entered again from an Awake hook that it triggers
 * itself. The inner copy has its own position and no parent, so any placement data shared between
 * the two calls would show in one of the copies.
 */
namespace Sinkhole.Tests.Platform;

[Collection(ProcessWide.Name)]
public class TemplateTests
{
    sealed class CopiesOnAwake : Component
    {
        public Template? template;
        public bool copy;
        public SceneObject? made;

        protected override void Awake()
        {
            if (copy) made = template!.Instantiate(new Vector3(9, 0, 0), null);
        }
    }

    [Fact]
    public void A_copy_made_by_a_creation_hook_of_a_copy_leaves_the_outer_copy_its_own_place_parent_and_result()
    {
        using var h = TestHost.Scene(_ => { });
        var holder = h.Root("holder");
        bool first = true;
        // Declared before it is assigned because the builder refers to the template it belongs to.
        Template t = null!;
        t = new Template("T", p =>
        {
            var o = new SceneObject("copy", p);
            var c = o.AddComponent<CopiesOnAwake>();
            c.template = t;
            // Only the first copy built makes another. If the inner copy did so too, the Awake
            // hooks would recurse without end.
            c.copy = first;
            first = false;
            return o;
        });
        var outer = t.Instantiate(new Vector3(1, 2, 3), null, holder.transform);
        var inner = outer.GetComponent<CopiesOnAwake>()!.made;
        Assert.NotNull(inner);
        Assert.NotSame(outer, inner);
        Assert.Same(holder.transform, outer.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), outer.transform.position);
        Assert.Null(inner!.transform.parent);
        Assert.Equal(new Vector3(9, 0, 0), inner.transform.position);
    }
}
