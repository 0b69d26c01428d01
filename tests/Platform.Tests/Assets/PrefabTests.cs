/*
 * Tests how prefab JSON becomes a tree of scene objects with bound components. The constructor
 * hands the files to the AssetTest base, and tests then load through PlatformAssets, instantiate,
 * and inspect the Gadget, which has members of many kinds and records what it saw in Awake.
 * Counter counts wake-ups in a static field that the constructor resets. Broken files are checked
 * through the load status and the logged Errors. Gadget and the two Twin types also serve the
 * scene and registry tests, so changing them affects those too.
 */
using System.Numerics;
using Platform.Assets;
using Platform.Audio;
using Platform.Scene;
using Platform.UI;
using PlatformAssets = Platform.Assets.Assets;

namespace Platform.Tests.Assets
{
    /// <summary>
    /// Files name these values as text. One broken-prefab case expects the error to list "Calm,
    /// Angry", so renaming or reordering the members breaks it.
    /// </summary>
    public enum Mood { Calm, Angry }

    /// <summary>
    /// A plain class, not a component: it is filled from a nested JSON object, and a key without a
    /// matching member, such as "sped", fails the load.
    /// </summary>
    public sealed class Tuning
    {
        public float speed;
        public Vector2 range;
        public List<string> tags = new();
    }

    /// <summary>A component with one member of each kind a file can set.</summary>
    public sealed class Gadget : Behaviour
    {
        public int count;
        /// <summary>
        /// A property among fields, so both ways of declaring a settable member are covered.
        /// </summary>
        public float speed { get; set; }
        public string? label;
        public bool flag;
        public Mood mood;
        public Vector2 offset;
        public Vector3 scale3;
        public Color tint;
        public Color tint2;
        public Sprite? icon;
        public AudioClip? sound;
        public Text? title;
        public RectTransform? target;
        public SceneObject? self;
        public List<Image> images = new();
        /// <summary>
        /// An array, where images is a list: both are written as a JSON array of element paths.
        /// </summary>
        public Gadget[]? peers;
        public Tuning? tuning;
        /// <summary>
        /// Has no setter, yet the file's [4, 5] must end up in it.
        /// </summary>
        public List<int> numbers { get; } = new();
        /// <summary>
        /// Private, but settable from a file under its exact field name because of the attribute.
        /// The secret property lets the tests read it back.
        /// </summary>
        [SerializeField] private int m_secret = 0;
        public int secret => m_secret;

        // What the behaviour saw when it woke.
        public string? awakeTitle;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran differs from one that found an empty list,
        /// which gives 0.
        /// </summary>
        public int awakeImages = -1;
        public bool awakeTreeActive;

        /// <summary>
        /// Takes a snapshot instead of asserting, so the tests can later tell whether references
        /// were already bound at this moment. If Awake ran too early, title would be null and the
        /// image count below 3.
        /// </summary>
        protected override void Awake()
        {
            awakeTitle = title?.text;
            awakeImages = images.Count;
            awakeTreeActive = transform.root.sceneObject.activeInHierarchy && title != null && title.sceneObject.activeInHierarchy;
        }
    }

    /// <summary>
    /// The count is static and shared by all instances, so it is meaningful only after the reset in
    /// the PrefabTests constructor.
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public static int awakes;
        protected override void Awake() => awakes++;
    }

    public sealed class PrefabTests : AssetTest
    {
        private const string GadgetPrefab = """
        {
          "name": "Panel",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -40], "anchoredPosition": [5, 6], "localScale": [2, 2, 1] },
          "components": [
            { "type": "Image", "sprite": "Texture/UI/white", "color": "#FF000080", "@type": "Filled" }
          ],
          "children": [
            { "name": "Title", "components": [{ "type": "Text", "text": "Hello", "fontSize": 30 }] },
            { "name": "Content", "children": [
              { "name": "Label", "components": [{ "type": "Image" }] },
              { "name": "Hidden", "active": false, "components": [{ "type": "Image" }, { "type": "Counter" }] },
              { "name": "Engine",
                "components": [{
                  "type": "Gadget",
                  "count": 7, "speed": 1.5, "label": "go", "flag": true, "mood": "Angry",
                  "offset": [1, 2], "scale3": [1, 2, 3], "tint": [0, 0.5, 1, 1], "tint2": "#336699",
                  "icon": "Texture/UI/white", "sound": "Audio/click",
                  "title": "../../Title", "target": "../Label", "self": ".",
                  "images": ["../Label", "../Hidden", "/Panel"],
                  "peers": ["."],
                  "tuning": { "speed": 2, "range": [3, 4], "tags": ["a", "b"] },
                  "numbers": [4, 5],
                  "m_secret": 42
                }]
              }
            ]}
          ]
        }
        """;

        /// <summary>
        /// xUnit creates a new instance for each test case, so each one gets its own files and a
        /// Counter back at zero. Plain.json leaves out "name" on purpose.
        /// </summary>
        public PrefabTests() : base(
            ("Texture/UI/white.png", MediaFixtures.Png(4, 4)),
            ("Audio/click.wav", MediaFixtures.Wav(1, 8000, 80)),
            ("Prefab/View/Panel.prefab.json", GadgetPrefab),
            ("Prefab/Item/Plain.json", """{ "components": [{ "type": "Counter" }] }"""))
        {
            Counter.awakes = 0;
        }

        [Fact]
        public void Instantiating_builds_the_tree_with_every_value_bound()
        {
            var prefab = PlatformAssets.Load<Prefab>("Prefab/View/Panel")!;
            var parent = new SceneObject("Canvas");
            var root = prefab.Instantiate(parent.transform);

            Assert.Equal("Panel", root.name);
            Assert.Same(parent.transform, root.transform.parent);
            var rt = root.transform;
            Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(-20, -40), new Vector2(5, 6), new Vector3(2, 2, 1)),
                (rt.anchorMin, rt.anchorMax, rt.sizeDelta, rt.anchoredPosition, rt.localScale));

            var image = root.GetComponent<Image>()!;
            Assert.Equal(4, image.sprite!.width);
            // The last pair of digits in "#FF000080" is alpha: 0x80 is 128.
            Assert.Equal(Color.FromBytes(255, 0, 0, 128), image.color);
            Assert.Equal(Image.Type.Filled, image.type);

            var g = root.transform.Find("Content/Engine")!.sceneObject.GetComponent<Gadget>()!;
            Assert.Equal((7, 1.5f, "go", true, Mood.Angry), (g.count, g.speed, g.label, g.flag, g.mood));
            Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (g.offset, g.scale3));
            Assert.Equal(new Color(0, 0.5f, 1, 1), g.tint);
            Assert.Equal(Color.FromBytes(0x33, 0x66, 0x99), g.tint2);
            // Both members name the same texture address, so they must share one loaded sprite.
            Assert.Same(image.sprite, g.icon);
            Assert.Equal(8000, g.sound!.frequency);
            Assert.Same(root.transform.Find("Title")!.sceneObject.GetComponent<Text>(), g.title);
            Assert.Same(root.transform.Find("Content/Label"), g.target);
            Assert.Same(g.sceneObject, g.self);
            // The list holds Image components, whose name is that of their element. File order is
            // kept, and the inactive Hidden element is still a valid target.
            Assert.Equal(new[] { "Label", "Hidden", "Panel" }, g.images.Select(i => i.name));
            Assert.Same(g, Assert.Single(g.peers!));
            Assert.Equal((2f, new Vector2(3, 4)), (g.tuning!.speed, g.tuning.range));
            Assert.Equal(["a", "b"], g.tuning.tags);
            Assert.Equal([4, 5], g.numbers);
            Assert.Equal(42, g.secret);
            Assert.Equal("Hello", g.title!.text);
            Assert.Empty(Errors);
        }

        [Fact]
        public void A_prefab_saved_with_a_byte_order_mark_loads()
        {
            // EF BB BF is the UTF-8 byte order mark. The file is added after the constructor has
            // run, so Initialize is called on the folder again before loading.
            files.Write("Prefab/Item/Marked.json", new byte[] { 0xEF, 0xBB, 0xBF }.Concat(
                System.Text.Encoding.UTF8.GetBytes("""{ "name": "Marked", "components": [{ "type": "Counter" }] }""")).ToArray());
            PlatformAssets.Initialize(files.root);
            Assert.Equal("Marked", PlatformAssets.Load<Prefab>("Prefab/Item/Marked")!.Instantiate().name);
            Assert.Empty(Errors);
        }

        [Fact]
        public void Behaviours_wake_only_once_the_whole_tree_is_bound_and_inactive_elements_stay_asleep()
        {
            var root = PlatformAssets.Load<Prefab>("Prefab/View/Panel")!.Instantiate();
            var g = root.GetComponentInChildren<Gadget>()!;
            Assert.Equal("Hello", g.awakeTitle);
            // The three images are Label, Hidden and the root Panel, so the list was already
            // complete in Awake.
            Assert.Equal(3, g.awakeImages);
            Assert.True(g.awakeTreeActive);

            var hidden = root.transform.Find("Content/Hidden")!.sceneObject;
            Assert.False(hidden.activeSelf);
            // The Counter sits on the inactive Hidden element, so it must not have woken yet.
            // Activating the element then wakes it once.
            Assert.Equal(0, Counter.awakes);
            hidden.SetActive(true);
            Assert.Equal(1, Counter.awakes);
        }

        [Fact]
        public void Each_instance_is_a_fresh_tree_whose_references_stay_inside_it()
        {
            var prefab = PlatformAssets.Load<Prefab>("Prefab/View/Panel")!;
            var a = prefab.Instantiate().GetComponentInChildren<Gadget>()!;
            var b = prefab.Instantiate().GetComponentInChildren<Gadget>()!;
            Assert.NotSame(a, b);
            Assert.NotSame(a.title, b.title);
            Assert.Same(b.transform.root, b.title!.transform.root);
            Assert.NotSame(a.images, b.images);
            Assert.NotSame(a.tuning, b.tuning);
            // Comparing the references is not enough, as two Tuning objects could still share one
            // list. A tag added to a's list must leave b's at its two from the file.
            a.tuning!.tags.Add("c");
            Assert.Equal(2, b.tuning!.tags.Count);
            // Instantiated without a parent, both trees become roots of the active scene.
            Assert.Equal(2, SceneManager.GetActiveScene().rootCount);
        }

        [Fact]
        public void A_prefab_under_Prefab_may_be_plain_json_and_is_named_after_its_file()
        {
            // The JSON has no "name", so the root takes "Plain" from the file name.
            var root = PlatformAssets.Load<Prefab>("Prefab/Item/Plain")!.Instantiate();
            Assert.Equal("Plain", root.name);
            Assert.Equal(1, Counter.awakes);
        }

        [Fact]
        public void A_prefab_holds_the_assets_it_uses_until_it_is_released()
        {
            var prefab = PlatformAssets.Load<Prefab>("Prefab/View/Panel")!;
            prefab.Instantiate();
            // The test never loads the texture itself, so the prefab is what keeps it cached.
            // Releasing the prefab must drop both, even though the instance made from it still
            // exists.
            Assert.True(PlatformAssets.IsCached("Texture/UI/white"));
            PlatformAssets.Release(prefab);
            Assert.False(PlatformAssets.IsCached("Prefab/View/Panel"));
            Assert.False(PlatformAssets.IsCached("Texture/UI/white"));
        }

        /// <summary>
        /// Pairs a faulty file with fragments that must all occur in its one error message. Nested
        /// faults expect the element path, such as "A/B", and value faults expect the property name
        /// with the accepted form or the reason.
        /// </summary>
        public static TheoryData<string, string[]> BrokenPrefabs => new()
        {
            { """{ "name": "A", "children": [{ "name": "B", "components": [{ "type": "NoSuchThing" }] }] }""",
                ["A/B", "unknown component type \"NoSuchThing\""] },
            { """{ "name": "A", "children": [{ "name": "B", "components": [{ "type": "Gadget", "colour": 1 }] }] }""",
                ["A/B", "Gadget", "unknown property \"colour\""] },
            { """{ "name": "A", "rect": { "size": [1, 2] } }""",
                ["\"A\"", "rect", "unknown property \"size\""] },
            { """{ "name": "A", "components": [{ "type": "Gadget", "tint": 5 }] }""",
                ["\"A\"", "tint", "colour"] },
            { """{ "name": "A", "components": [{ "type": "Gadget", "mood": "Sleepy" }] }""",
                ["mood", "Calm, Angry"] },
            { """{ "name": "A", "components": [{ "type": "Gadget", "count": 1.5 }] }""",
                ["count", "whole number"] },
            { """{ "name": "A", "components": [{ "type": "Gadget", "title": "Missing" }] }""",
                ["title", "no element at \"Missing\""] },
            { """{ "name": "A", "components": [{ "type": "Gadget", "title": "." }] }""",
                ["title", "has no Text component"] },
            { """{ "name": "A", "components": [{ "type": "Gadget", "target": "../.." }] }""",
                ["target", "out of the file's tree"] },
            { """{ "name": "A", "components": [{ "type": "Gadget", "tuning": { "sped": 1 } }] }""",
                ["tuning", "no property \"sped\""] },
            { """{ "name": "A", "colour": "red" }""",
                ["\"A\"", "unknown element key \"colour\""] },
            { """{ "name": "A", "children": [ """, ["not valid JSON"] },
        };

        [Theory]
        [MemberData(nameof(BrokenPrefabs))]
        public void A_broken_prefab_fails_to_load_with_an_error_naming_the_file_and_the_element(string json, string[] expected)
        {
            files.Write("Prefab/Bad.prefab.json", json);
            PlatformAssets.Initialize(files.root);

            // The asynchronous path is stepped until the handle finishes, so the failure shows as
            // a status and a null result instead of an exception.
            var h = PlatformAssets.LoadAsync<Prefab>("Prefab/Bad");
            StepUntilDone(h);
            Assert.Equal(AssetStatus.Failed, h.Status);
            Assert.Null(h.Result);

            // Exactly one error may be logged for one fault. This is checked before the second
            // load below, so nothing that load logs can disturb the count.
            string error = Assert.Single(Errors);
            Assert.Contains("Prefab/Bad.prefab.json", error);
            foreach (string part in expected) Assert.Contains(part, error);
            Assert.Null(PlatformAssets.Load<Prefab>("Prefab/Bad"));
        }
    }
}

namespace Platform.Tests.Assets.Left
{
    /// <summary>
    /// Shares its short name with the Twin in the Right namespace, so that a registry lookup by
    /// "Twin" is ambiguous. Renaming either one defeats that test.
    /// </summary>
    public sealed class Twin : Platform.Scene.Component { public int side = 1; }
}

namespace Platform.Tests.Assets.Right
{
    /// <summary>
    /// The test asks for this one by its full name and must get it despite the clash.
    /// </summary>
    public sealed class Twin : Platform.Scene.Component { public int side = 2; }
}
