/*
 * Checks the lookup of a child object, or of a component on it, by a path of names separated by
 * slashes. The constructor builds one small tree, and the tests compare either the object found or
 * the full text of the exception. Those texts list children and components in order, so the order
 * in which the tree is built is part of what is expected.
 */
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Framework.Tests.Ui;

public sealed class ChildPathTests : FrameworkTest
{
    // Panel
    //   Window
    //     Title (Text)
    //     List (inactive)
    //       Content
    //   Close
    readonly GameObject panel;

    public ChildPathTests()
    {
        panel = new GameObject("Panel", withRectTransform: true);
        var window = Add("Window", panel);
        Add("Title", window).AddComponent<Text>();
        // The inner call creates List first and Content below it; the parent of Content is then
        // List, which is the object switched off.
        Add("Content", Add("List", window)).transform.parent!.gameObject.SetActive(false);
        Add("Close", panel);
    }

    static GameObject Add(string name, GameObject parent)
    {
        var go = new GameObject(name, withRectTransform: true);
        // Without keeping the world position, the child's local values stay as created, whatever
        // the parent's placement.
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        return go;
    }

    [Theory]
    [InlineData("", "Panel")]
    [InlineData("Close", "Close")]
    [InlineData("Window/Title", "Title")]
    [InlineData("Window/List/Content", "Content")] // below an inactive object too
    public void FindChild_FollowsThePathByName(string path, string found) => Assert.Equal(found, panel.FindChild(path).name);

    /// <summary>
    /// The search stops at the first name that is missing and reports the path reached so far: for
    /// Window/Lsit/Content that is Panel/Window, with its children. An empty name between two
    /// slashes counts as a missing child, although a wholly empty path gives the start object.
    /// </summary>
    [Theory]
    [InlineData("Windows/Title", "No object 'Windows/Title' below 'Panel': it has no child 'Windows'; its children: Window, Close.")]
    [InlineData("Window/Lsit/Content", "No object 'Window/Lsit/Content' below 'Panel': 'Panel/Window' has no child 'Lsit'; its children: Title, List.")]
    [InlineData("Window/List/Content/Row", "No object 'Window/List/Content/Row' below 'Panel': 'Panel/Window/List/Content' has no child 'Row' (it has no children).")]
    [InlineData("Window//Title", "No object 'Window//Title' below 'Panel': 'Panel/Window' has no child ''; its children: Title, List.")]
    public void FindChild_WithAWrongPath_SaysHowFarItGotAndWhatIsThere(string path, string message) =>
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => panel.FindChild(path)).Message);

    [Fact]
    public void FindChildComponent_ReturnsIt_OrListsTheComponentsThere()
    {
        Assert.Same(panel.transform.Find("Window/Title")!.gameObject.GetComponent<Text>(), panel.FindChild<Text>("Window/Title"));
        Assert.Equal("'Panel/Window/Title' has no Button; its components: RectTransform, Text.",
            Assert.Throws<InvalidOperationException>(() => panel.FindChild<Button>("Window/Title")).Message);
        // With a wrong path the message is about the path and not the component, since the object
        // must be found before its components can be examined.
        Assert.StartsWith("No object 'Window/Titel'", Assert.Throws<InvalidOperationException>(() => panel.FindChild<Text>("Window/Titel")).Message);
    }
}
