/*
 * Checks how JSON templates become object trees: Parse reads the text, and the host's instantiator
 * builds a copy, fills the component fields and links references inside the copy. The constructor
 * registers two test components and installs a small sprite resolver, which must happen before a
 * template using them is instantiated. Other tests cover the engine's own UI components, enum
 * spellings and the messages for faulty templates.
 */
using System.Numerics;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.Templates;

public class TemplateTests
{
    /// <summary>
    /// The // notes and the comma after "Names" are part of the text, so reading it also requires
    /// that comments and trailing commas are accepted.
    /// </summary>
    private const string Modal = """
        {
          "name": "CommonModal",
          "rect": { "size": [640, 420], "pivot": [0.5, 1] },
          "components": [
            { "Panel": {
                "Title": "Header/Title",          // a component by object path
                "Confirm": "Buttons/Okay",        // an object by path
                "Self": ".",
                "Buttons": ["Buttons/Okay", "Buttons/Cancel"],
                "Duration": 1.5,
                "Mode": "Auto",
                "Tint": "#FF000080",
                "Offset": [3, 4],
                "Background": "image/border/Board",
                "Names": ["a", "b"],
              } }
          ],
          "children": [
            { "name": "Header", "rect": { "anchor": [0.5, 1], "position": [0, -40] },
              "children": [ { "name": "Title", "tag": "Title", "components": [ { "Label": { "Text": "你好" } } ] } ] },
            { "name": "Buttons", "rect": { "stretch": [10, 20, 30, 40] },
              "children": [
                { "name": "Okay", "components": [ { "Label": {} } ] },
                { "name": "Cancel", "active": false, "rect": { "scale": 2, "rotation": 90 } }
              ] }
          ]
        }
        """;

    private readonly HeadlessHost host = new();
    private readonly TemplateInstantiator templates;

    public TemplateTests()
    {
        // The type names registered here are the keys used under "components"; without them the
        // templates fail with an unknown component type.
        host.Host.Components.Register<Panel>().Register<Label>();
        templates = host.Host.Templates;
        templates.Assets = new Sprites();
    }

    [Fact]
    public void A_copy_has_the_tree_rects_and_fields_with_references_into_itself_before_awake()
    {
        // The parent belongs to a live world, so the copy is already awake when Instantiate
        // returns.
        var copy = templates.Instantiate(Template.Parse(Modal, "CommonModal.json"), host.World.CreateRoot("Canvas"));
        var panel = copy.GetComponent<Panel>()!;

        // Title lives on a grandchild, so the tree must be built and its references linked before
        // Panel wakes.
        Assert.True(panel.FieldsSetAtAwake);
        // The field's type decides what a path yields: a Label here, but the object itself for
        // Confirm.
        Assert.Same(copy.Find("Header/Title")!.GetComponent<Label>(), panel.Title);
        Assert.Equal("你好", panel.Title!.Text);
        Assert.Same(copy.Find("Buttons/Okay"), panel.Confirm);
        Assert.Same(copy, panel.Self);
        Assert.Equal([copy.Find("Buttons/Okay")!, copy.Find("Buttons/Cancel")!], panel.Buttons);
        Assert.Equal(1.5f, panel.Duration);
        Assert.Equal(CloseMode.Auto, panel.Mode);
        // The last two hex digits are alpha: 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), panel.Tint);
        Assert.Equal(new Vector2(3, 4), panel.Offset);
        Assert.Equal("image/border/Board", panel.Background!.Name);
        Assert.Equal(["a", "b"], panel.Names);

        Assert.Equal(new Vector2(640, 420), copy.Transform.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 1f), copy.Transform.Pivot);
        var header = copy.Find("Header")!.Transform;
        // One anchor pair in the template sets both the minimum and the maximum.
        Assert.Equal(new Vector2(0.5f, 1f), header.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 1f), header.AnchorMax);
        Assert.Equal(new Vector2(0, -40), header.AnchoredPosition);
        var buttons = copy.Find("Buttons")!.Transform;
        // Stretching makes the size relative to the parent: 10 + 30 = 40 comes off the width and
        // 20 + 40 = 60 off the height.
        Assert.Equal(new Vector2(-40, -60), buttons.SizeDelta);
        var cancel = copy.Find("Buttons/Cancel")!;
        Assert.False(cancel.ActiveSelf);
        // A single number for scale applies to both axes.
        Assert.Equal(new Vector2(2f), cancel.Transform.LocalScale);
        Assert.Equal(90f, cancel.Transform.LocalRotation);
        Assert.Equal("Title", copy.Find("Header/Title")!.Tag);
    }

    [Fact]
    public void Copies_are_independent()
    {
        var template = Template.Parse(Modal);
        var a = templates.Instantiate(template);
        var b = templates.Instantiate(template);
        a.GetComponent<Panel>()!.Title!.Text = "changed";
        Assert.Equal("你好", b.GetComponent<Panel>()!.Title!.Text);
        Assert.NotSame(a.GetComponent<Panel>()!.Confirm, b.GetComponent<Panel>()!.Confirm);
        // No parent was given, so the copy belongs to no world.
        Assert.Null(a.World);
    }

    [Fact]
    public void The_engine_ui_components_are_registered_and_read_their_fields()
    {
        const string json = """
            {
              "name": "ShopButton",
              "rect": { "size": [180, 96] },
              "components": [
                { "Image": { "Sprite": "image/border/Board", "Color": "#FFEEDD" } },
                { "Button": { "TargetGraphic": ".", "Colors": { "Normal": "#FFFFFF", "Disabled": [0.5, 0.5, 0.5, 1] } } }
              ],
              "children": [
                { "name": "Label", "components": [ { "Text": { "Value": "商店", "FontSize": 32, "Alignment": "MiddleCenter" } } ] },
                { "name": "List", "components": [ { "ScrollRect": { "Content": "List/Content", "Horizontal": false } } ],
                  "children": [ { "name": "Content", "components": [ { "VerticalLayoutGroup": {} } ] } ] }
              ]
            }
            """;
        var copy = templates.Instantiate(Template.Parse(json));
        var button = copy.GetComponent<Button>()!;
        // Here "." yields the Image beside the button and not the object, as Panel.Self does,
        // because the field holds a component.
        Assert.Same(copy.GetComponent<Image>(), button.TargetGraphic);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), button.Colors.Disabled);
        Assert.Equal("image/border/Board", copy.GetComponent<Image>()!.Sprite!.Name);
        var label = copy.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal(("商店", 32f, TextAnchor.MiddleCenter), (label.Value, label.FontSize, label.Alignment));
        var scroll = copy.Find("List")!.GetComponent<ScrollRect>()!;
        // The path is counted from the root of the copy, although the ScrollRect itself sits on
        // List.
        Assert.Same(copy.Find("List/Content")!.Transform, scroll.Content);
        Assert.False(scroll.Horizontal);
    }

    /// <summary>
    /// "1" means Auto because of its place in CloseMode. Manually is 0, the value of a field left
    /// unset, so a mode that was silently skipped could not pass.
    /// </summary>
    [Theory]
    [InlineData("Auto")]
    [InlineData("auto")]
    [InlineData("1")]
    public void Enums_are_read_by_name_in_any_case_or_by_number(string mode)
    {
        // With $$ the single braces stay JSON, and only the doubled ones around mode are filled
        // in.
        var copy = templates.Instantiate(Template.Parse($$"""{ "name": "X", "components": [ { "Panel": { "Mode": "{{mode}}" } } ] }"""));
        Assert.Equal(CloseMode.Auto, copy.GetComponent<Panel>()!.Mode);
    }

    /// <summary>
    /// Each row pairs a faulty template with a part of the message it must give. Where the object
    /// and field are known, the message runs from file to object to field, as in "t.json: X:
    /// Label.Txet: no such field".
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "X", "components": [ { "Missing": {} } ] }""", "X: unknown component type 'Missing'")]
    [InlineData("""{ "name": "X", "components": [ { "Label": { "Txet": "a" } } ] }""", "X: Label.Txet: no such field")]
    [InlineData("""{ "name": "X", "components": [ { "Panel": { "Confirm": "Nope/Okay" } } ] }""", "X: Panel.Confirm: no object 'Nope/Okay'")]
    [InlineData("""{ "name": "X", "children": [ { "name": "Y" } ], "components": [ { "Panel": { "Title": "Y" } } ] }""", "X: Panel.Title: object 'Y' has no Label")]
    [InlineData("""{ "name": "X", "components": [ { "Panel": { "Duration": "long" } } ] }""", "X: Panel.Duration:")]
    [InlineData("""{ "name": "X", "components": [ { "Panel": { "Mode": "Sometimes" } } ] }""", "X: Panel.Mode:")]
    [InlineData("""{ "name": "X", "components": [ { "Panel": { "Background": "image/none" } } ] }""", "no Sprite asset 'image/none'")]
    [InlineData("""{ "name": "X", "children": [ { "nam": "Y" } ] }""", "an object needs a non-empty \"name\"")]
    [InlineData("""{ "name": "X", "colour": 1 }""", "X: unknown key 'colour'")]
    [InlineData("""{ "name": "X", "rect": { "size": [1] } }""", "X: \"size\" must be [x, y]")]
    [InlineData("""{ "name": "X" """, "not valid JSON")]
    public void Mistakes_are_reported_with_where_and_why(string json, string expected)
    {
        // Parsing and instantiating share one lambda, so a row does not say which of the two finds
        // the mistake, only that both report it as a TemplateException.
        var ex = Assert.Throws<TemplateException>(() => templates.Instantiate(Template.Parse(json, "t.json")));
        Assert.Contains(expected, ex.Message);
        Assert.StartsWith("t.json: ", ex.Message);
    }

    public enum CloseMode { Manually, Auto }

    /// <summary>
    /// Mixes public fields with a property, and a List with an array, so that filling each of these
    /// forms is covered.
    /// </summary>
    public sealed class Panel : Component
    {
        public Label? Title;
        public GameObject? Confirm;
        public GameObject? Self;
        public List<GameObject> Buttons = [];
        public float Duration { get; set; }
        public CloseMode Mode;
        public Color Tint;
        public Vector2 Offset;
        public Sprite? Background;
        public string[] Names = [];
        public bool FieldsSetAtAwake;

        /// <summary>
        /// Title stands for linked references and Duration for plain values; both must be in place
        /// by now.
        /// </summary>
        protected internal override void Awake() => FieldsSetAtAwake = Title != null && Duration > 0;
    }

    public sealed class Label : Component
    {
        public string Text = "";
    }

    /// <summary>
    /// Returns null for a key outside image/border, which surfaces as the "no Sprite asset" error.
    /// A served sprite carries its key as its name, so tests can check which one was asked for.
    /// </summary>
    private sealed class Sprites : IAssetResolver
    {
        public object? Resolve(string key, Type type) =>
            type == typeof(Sprite) && key.StartsWith("image/border", StringComparison.Ordinal)
                ? new Sprite(HeadlessTextureFactory.CreateBlank(4, 4, key))
                : null;
    }
}
