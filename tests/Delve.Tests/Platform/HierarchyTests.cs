namespace Delve.Tests.Platform;

/// <summary>A marker with a number, as the game numbers its buttons and list entries.</summary>
public sealed class Mark : Behaviour
{
    public int Number;
}

/// <summary>A kind with a sealed subkind and an interface, for lookups by each.</summary>
public class Tagged : Behaviour, ITagged
{
    public string Label = "";
}

public sealed class SealedTagged : Tagged;

public interface ITagged;

public class HierarchyTests
{
    private static GameObject Node(string name, GameObject? parent = null, int mark = -1, bool active = true)
    {
        var go = new GameObject(name, parent?.Transform);
        if (mark >= 0) go.AddComponent<Mark>().Number = mark;
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Shop { Panel { Item(1) } , Hidden(inactive) { Item(2) }, List { Item(3) { Item(4) }, Item(5) }, Footer { Panel { Close(7) } } }
    /// Menu { Panel { Button(6) } }
    /// </summary>
    private static TestGame Scene() => TestGame.Bare(() =>
    {
        var shop = Node("Shop");
        var panel = Node("Panel", shop);
        Node("Item", panel, 1);
        var hidden = Node("Hidden", shop, active: false);
        Node("Item", hidden, 2);
        var list = Node("List", shop);
        var three = Node("Item", list, 3);
        Node("Item", three, 4);
        Node("Item", list, 5);
        Node("Close", Node("Panel", Node("Footer", shop)), 7);
        var menu = Node("Menu");
        Node("Button", Node("Panel", menu), 6);
    });

    private static int MarkOf(GameObject? go) => go?.GetComponent<Mark>()?.Number ?? -1;

    [Theory]
    [InlineData("Item", 1)]
    [InlineData("List/Item", 3)]
    [InlineData("List/Item/Item", 4)]
    [InlineData("Hidden/Item", -1)]       // inactive objects are not found
    [InlineData("Panel/Button", 6)]       // the first Panel has no Button: the next Panel in order does
    [InlineData("Panel/Close", 7)]        // also when both Panels are under the same root
    [InlineData("Shop/List/Item", 3)]
    [InlineData("Button", 6)]
    [InlineData("Nothing", -1)]
    [InlineData("List/Nothing", -1)]
    public void Find_walks_names_and_paths_in_hierarchy_order_over_active_objects(string path, int mark)
    {
        using var game = Scene();
        Assert.Equal(mark, MarkOf(GameObject.Find(path)));
    }

    [Fact]
    public void Component_lookups_go_depth_first_in_child_order_and_skip_inactive_unless_asked()
    {
        using var game = Scene();
        var shop = GameObject.Find("Shop")!;
        Assert.Equal([1, 3, 4, 5, 7], shop.GetComponentsInChildren<Mark>().Select(m => m.Number));
        Assert.Equal([1, 2, 3, 4, 5, 7], shop.GetComponentsInChildren<Mark>(includeInactive: true).Select(m => m.Number));
        Assert.Equal(1, shop.GetComponentInChildren<Mark>()!.Number);
        Assert.Equal(2, shop.Transform.Find("Hidden")!.GameObject.GetComponentInChildren<Mark>(includeInactive: true)!.Number);
        Assert.Null(shop.Transform.Find("Hidden")!.GameObject.GetComponentInChildren<Mark>());
        Assert.Equal(1, GameObject.FindObjectOfType<Mark>()!.Number);
        Assert.Equal([1, 3, 4, 5, 7, 6], GameObject.FindObjectsOfType<Mark>().Select(m => m.Number));
        Assert.Equal([1, 2, 3, 4, 5, 7, 6], GameObject.FindObjectsOfType<Mark>(includeInactive: true).Select(m => m.Number));

        // Transform.Find looks at direct children and sees inactive ones.
        Assert.Equal(2, MarkOf(shop.Transform.Find("Hidden/Item")?.GameObject));
        Assert.Null(shop.Transform.Find("Item"));

        var four = GameObject.Find("List/Item/Item")!;
        Assert.Equal(4, four.GetComponentInParent<Mark>()!.Number);
        Assert.Equal(3, four.Transform.Parent!.GameObject.GetComponentInParent<Mark>()!.Number);
        Assert.True(four.Transform.IsChildOf(shop.Transform));
    }

    [Fact]
    public void Reordering_siblings_and_moving_objects_changes_what_is_found_first()
    {
        using var game = Scene();
        var list = GameObject.Find("List")!;
        list.Transform.GetChild(1).SetAsFirstSibling();
        Assert.Equal(5, MarkOf(GameObject.Find("List/Item")));
        Assert.Equal(0, list.Transform.GetChild(0).GetSiblingIndex());

        // Roots are ordered too: the menu moved in front makes its Panel the first one.
        GameObject.Find("Menu")!.Transform.SetAsFirstSibling();
        Assert.Equal(6, GameObject.FindObjectOfType<Mark>()!.Number);

        // Moving under an inactive parent hides; activating the parent brings the whole branch back.
        var hidden = GameObject.Find("Shop")!.Transform.Find("Hidden")!;
        GameObject.Find("List")!.Transform.SetParent(hidden);
        Assert.Null(GameObject.Find("List"));
        hidden.GameObject.SetActive(true);
        Assert.Equal(5, MarkOf(GameObject.Find("Hidden/List/Item")));

        // An object being destroyed is no longer found, even before the end of the frame.
        GameObject.Destroy(GameObject.Find("Menu"));
        Assert.Null(GameObject.Find("Button"));
    }

    [Fact]
    public void Tags_are_found_in_hierarchy_order()
    {
        using var game = Scene();
        GameObject.Find("List/Item")!.Tag = "Order";
        GameObject.Find("Button")!.Tag = "Order";
        Assert.Equal(3, MarkOf(GameObject.FindWithTag("Order")));
        Assert.Equal([3, 6], GameObject.FindGameObjectsWithTag("Order").Select(MarkOf));
        Assert.True(GameObject.Find("Button")!.CompareTag("Order"));
    }
    // A lookup by a sealed kind finds exactly that kind; by a base class or an interface, every kind
    // derived from it, in the same order; removed components are passed over either way.
    [Fact]
    public void Lookups_by_a_sealed_kind_a_base_class_and_an_interface_agree_on_order()
    {
        using var game = TestGame.Bare(() => { });
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        root.AddComponent<Tagged>().Label = "base";
        root.AddComponent<SealedTagged>().Label = "sealed";
        child.AddComponent<SealedTagged>().Label = "child sealed";
        var gone = child.AddComponent<Tagged>();
        gone.Label = "child base";
        child.AddComponent<SealedTagged>().Label = "child sealed 2";

        Assert.Equal("sealed", root.GetComponent<SealedTagged>()!.Label);
        Assert.Equal("base", root.GetComponent<Tagged>()!.Label);
        Assert.Equal("base", ((Tagged)root.GetComponent<ITagged>()!).Label);
        Assert.Equal(["sealed", "child sealed", "child sealed 2"], root.GetComponentsInChildren<SealedTagged>().Select(t => t.Label));
        Assert.Equal(["base", "sealed", "child sealed", "child base", "child sealed 2"], root.GetComponentsInChildren<Tagged>().Select(t => t.Label));
        Assert.Equal(root.GetComponentsInChildren<Tagged>(), root.GetComponentsInChildren<ITagged>().Cast<Tagged>());
        Assert.Equal("child sealed", child.GetComponentInParent<SealedTagged>()!.Label);

        GameObject.Destroy(root.GetComponent<SealedTagged>());
        GameObject.Destroy(child.GetComponent<SealedTagged>());
        game.Host.Frame(1 / 60.0);
        Assert.Equal("child sealed 2", root.GetComponentInChildren<SealedTagged>()!.Label);
        Assert.Same(GameObject.FindObjectOfType<SealedTagged>(), child.GetComponent<SealedTagged>());
        Assert.Null(root.GetComponent<SealedTagged>());
        Assert.Equal(["base", "child base", "child sealed 2"], GameObject.FindObjectsOfType<Tagged>().Select(t => t.Label));
    }
    // Scene-wide finds of a kind follow its components as they are added, removed, destroyed, switched off
    // and moved, whether the scene holds none of them, one or several.
    [Fact]
    public void Scene_wide_finds_follow_components_as_they_come_go_and_move()
    {
        using var game = TestGame.Bare(() => { });
        string Found() => $"{GameObject.FindObjectOfType<SealedTagged>()?.Label ?? "-"} {GameObject.FindObjectOfType<SealedTagged>(includeInactive: true)?.Label ?? "-"}" +
                          $" [{string.Join(",", GameObject.FindObjectsOfType<SealedTagged>().Select(t => t.Label))}]";
        void EndFrame() => game.Host.Frame(1 / 60.0);
        Assert.Equal("- - []", Found());
        var once = new GameObject("Once").AddComponent<SealedTagged>();
        once.Label = "once";
        Assert.Equal("once once [once]", Found());
        GameObject.Destroy(once.GameObject);
        EndFrame();
        Assert.Equal("- - []", Found());

        var shelf = new GameObject("Shelf");
        var first = shelf.AddComponent<SealedTagged>();
        first.Label = "first";
        Assert.Equal("first first [first]", Found());

        var box = new GameObject("Box");
        box.SetActive(false);
        box.AddComponent<SealedTagged>().Label = "boxed";
        Assert.Equal("first first [first]", Found());

        GameObject.Destroy(first);
        Assert.Equal("first first [first]", Found()); // until the end of the frame
        EndFrame();
        Assert.Equal("- boxed []", Found());
        box.SetActive(true);
        Assert.Equal("boxed boxed [boxed]", Found());

        // Moved under an inactive object it is out of sight again; a later one in hierarchy order comes next.
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        box.Transform.SetParent(hidden.Transform);
        Assert.Equal("- boxed []", Found());
        var late = new GameObject("Late").AddComponent<SealedTagged>();
        late.Label = "late";
        Assert.Equal("late boxed [late]", Found());
        GameObject.Destroy(hidden);
        EndFrame();
        Assert.Equal("late late [late]", Found());
        GameObject.Destroy(late.GameObject);
        EndFrame();
        Assert.Equal("- - []", Found());

        // A component whose attaching fails is on its object all the same, and found like any other.
        var plain = new GameObject("Plain");
        Assert.Throws<InvalidOperationException>(() => plain.AddComponent<Image>());
        Assert.NotNull(GameObject.FindObjectOfType<Image>());
        Assert.Same(plain.GetComponent<Image>(), GameObject.FindObjectOfType<Image>());
    }
}
