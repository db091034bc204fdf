/*
 * Checks ResourceStore, which maps a path to a loader function and runs it for each Load. Nothing
 * is cached, so every caller gets an object of its own. A missing path, a wrong type or a loader
 * that throws gives null, while registering a path twice throws.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class ResourceStoreTests
{
    [Fact]
    public void Every_load_asks_the_registered_loader_and_a_wrong_type_or_missing_path_gives_null()
    {
        var store = new ResourceStore();
        int loads = 0;
        store.Register("Fx/Thing", () => { loads++; return new SceneNode("Thing"); });
        store.Register("Text/Hello", () => new TextAsset("hello"));

        var a = store.Load<SceneNode>("Fx/Thing");
        var b = store.Load<SceneNode>("Fx/Thing");

        // Two loads ran the loader twice. The count is checked before the wrong-type load below,
        // which uses the same path.
        Assert.Equal(2, loads);
        Assert.NotSame(a, b);
        Assert.Equal("hello", store.Load<TextAsset>("Text/Hello")!.Text);
        Assert.Null(store.Load<TextAsset>("Fx/Thing"));
        Assert.Null(store.Load<SceneNode>("fx/thing")); // paths are case-sensitive
        Assert.Null(store.Load<SceneNode>("Fx/Missing"));
    }

    [Fact]
    public void A_throwing_loader_is_logged_and_counts_as_no_asset()
    {
        var store = new ResourceStore();
        store.Register("Fx/Broken", () => throw new InvalidDataException("bad template"));
        Log.StartCapture();

        Assert.Null(store.Load<SceneNode>("Fx/Broken"));
        // Logged exactly once, with the path, the exception type and its message, since the caller
        // sees no more than null.
        Assert.Equal(1, Log.Count("resources: loading 'Fx/Broken' failed: InvalidDataException: bad template"));
    }

    [Fact]
    public void A_path_cannot_be_registered_twice()
    {
        var store = new ResourceStore();
        store.Register("Fx/Thing", () => new SceneNode());
        // The second registration is refused even though its loader is equivalent; it does not
        // replace the first.
        Assert.Throws<InvalidOperationException>(() => store.Register("Fx/Thing", () => new SceneNode()));
    }
}
