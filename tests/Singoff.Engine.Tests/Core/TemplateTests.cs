/*
 * Checks Template, which holds a recipe that EngineObject.Instantiate runs on a new root object.
 * Copies share no components, children or lists, because the recipe builds them anew for each one.
 * Components wake after the recipe has finished, so Awake sees the values it set. When a recipe
 * throws, the exception reaches the caller and the objects built so far are removed.
 */
using System.Numerics;
using Singoff.Engine.Headless;

namespace Singoff.Engine.Tests.Core;

[Collection("World")]
public class TemplateTests
{
    sealed class Holder : Behaviour
    {
        public List<int> values = new();
        /// <summary>
        /// Starts at -1 so that an Awake that never ran differs from one that ran too early and
        /// read 0.
        /// </summary>
        public int valueAtAwake = -1;
        public int setting;

        protected override void Awake() => valueAtAwake = setting;
    }

    static Template NoteTemplate() => new("Note", root =>
    {
        root.tag = "BeatNote";
        // The value is set after AddComponent, so Awake reads 7 only if it is held back until the
        // recipe ends.
        root.AddComponent<Holder>().setting = 7;
        var child = new GameObject("Trail");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0, -1, 0);
        child.AddComponent<SpriteRenderer>().sortingOrder = 8;
    });

    [Fact]
    public void CopiesAreIndependentAndWakeAfterTheRecipe()
    {
        using var host = new HeadlessHost();
        var template = NoteTemplate();
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template, new Vector3(5, 5, 0), 0f);

        Assert.Equal("Note(Clone)", a.name);
        Assert.Equal(7, a.GetComponent<Holder>()!.valueAtAwake);
        a.GetComponent<Holder>()!.values.Add(1);
        a.transform.Find("Trail")!.GetComponent<SpriteRenderer>()!.sortingOrder = 1;
        a.transform.position = new Vector3(-3, 0, 0);

        Assert.Empty(b.GetComponent<Holder>()!.values);
        Assert.Equal(8, b.transform.Find("Trail")!.GetComponent<SpriteRenderer>()!.sortingOrder);
        // The copy's position plus the child's local offset: (5, 5, 0) + (0, -1, 0) = (5, 4, 0).
        Assert.Equal(new Vector3(5, 4, 0), b.transform.Find("Trail")!.position);
        Assert.NotSame(a.transform.GetChild(0), b.transform.GetChild(0));
    }

    [Fact]
    public void FailingRecipeLeavesNoHalfBuiltObjects()
    {
        using var host = new HeadlessHost();
        // Both the root and its part exist when the recipe throws, so an equal count afterwards
        // shows that both are gone.
        int before = SceneManager.CountObjects();
        var broken = new Template("Broken", root =>
        {
            new GameObject("part").transform.SetParent(root.transform);
            throw new InvalidOperationException("missing sprite");
        });
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(broken));
        Assert.Equal(before, SceneManager.CountObjects());
        // After the failure another template can still be instantiated as usual.
        Assert.Equal("Note(Clone)", EngineObject.Instantiate(NoteTemplate()).name);
    }
}
