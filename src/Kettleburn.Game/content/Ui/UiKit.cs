/*
 * Builds UI objects in code so that controls of one kind share the same parts and settings. Node
 * creates a child with a RectTransform, Place anchors and sizes it, and the factory then adds the
 * image, label or button and returns that component for further changes. Panel builds on Picture,
 * and Button makes its caption through Text. Both button factories pair an Animator running
 * Animations.Button with an AnimatedButton, which fires the animation's trigger on a click. Layer
 * makes a root that such controls can be placed under.
 */
using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Game.Content;

/// <summary>Builds the game's controls with its look: panels, labels, buttons, icons.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#4a2c5e");
    public static readonly Color Cream = Color.FromHex("#fff6e8");
    public static readonly Color Gold = Color.FromHex("#ffd34d");
    public static readonly Color ButtonText = Color.White;
    public static readonly Color TextOutline = Color.FromHex("#5a2d6e");

    /// <summary>
    /// The object joins its parent's world, so parent must not be null. Rect and Place rely on the
    /// RectTransform added here.
    /// </summary>
    public static GameObject Node(Transform parent, string name)
    {
        var obj = parent.GameObject.World.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    public static RectTransform Rect(this GameObject obj) => obj.GetComponent<RectTransform>()!;

    public static RectTransform Rect(this Component component) => component.GameObject.Rect();

    /// <summary>A control anchored at a point of its parent (anchor = pivot), e.g. (0.5, 1) for top centre.</summary>
    public static GameObject Place(this GameObject obj, Vector2 anchor, Vector2 position, Vector2 size)
    {
        obj.Rect().Place(anchor, position, size);
        return obj;
    }

    /// <summary>A control layer scaled by the configuration's rule for the screen's size.</summary>
    public static GameObject Layer(World world, string name, int sortOrder, Kettleburn.Game.Common.GameConfiguration configuration)
    {
        var obj = world.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<RectTransform>();
        // Comes after the Canvas, because CanvasScaling looks that up once in Awake and does
        // nothing when it found none.
        obj.AddComponent<CanvasScaling>(c => c.configuration = configuration);
        return obj;
    }

    public static Image Picture(Transform parent, string name, string spriteName, Vector2 anchor, Vector2 position, Vector2? size = null)
    {
        var obj = Node(parent, name);
        var image = obj.AddComponent<Image>();
        image.Sprite = SpriteLibrary.Find(spriteName);
        // A plain picture lets presses through to what lies beneath; Panel turns this back on.
        image.RaycastTarget = false;
        // An explicit size wins, then the sprite's own size; when no sprite was found the control
        // still gets 96 by 96.
        var s = size ?? (image.Sprite is { } sp ? new Vector2(sp.Width, sp.Height) : new Vector2(96));
        obj.Place(anchor, position, s);
        return image;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite = "Ui/Panel")
    {
        var image = Picture(parent, name, sprite, anchor, position, size);
        image.Type = ImageType.Sliced;
        image.SliceBorder = UiArt.PanelSliceMargin;
        image.RaycastTarget = true; // a panel keeps presses from what lies beneath
        return image;
    }

    /// <summary>
    /// Stretches over its parent, so it takes no anchor or size. RaycastTarget keeps Image's
    /// default, unlike in Picture.
    /// </summary>
    public static Image Solid(Transform parent, string name, Color color)
    {
        var obj = Node(parent, name);
        obj.Rect().Stretch();
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Label Text(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        Color? color = null, TextAlign align = TextAlign.Center, bool outline = false)
    {
        var obj = Node(parent, name);
        obj.Place(anchor, position, box);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Ink;
        label.Alignment = align;
        label.ShrinkToFit = true;
        if (outline)
        {
            label.OutlineColor = TextOutline;
            // A fourteenth of the font size but at least 2: size 56 gives 4, while 28 and below
            // give 2.
            label.OutlineWidth = MathF.Max(2, size / 14);
        }
        return label;
    }

    /// <summary>A glossy button with a caption; clicks reach <paramref name="onClick"/> after its press animation.</summary>
    public static AnimatedButton Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position,
        Vector2 size, Action? onClick = null, string sprite = "Ui/ButtonGreen", float fontSize = 34)
    {
        var obj = Node(parent, name);
        obj.Place(anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = SpriteLibrary.Find(sprite);
        image.Type = ImageType.Sliced;
        // Half the height makes the upper and lower borders meet: a button 80 high gets a border
        // of 40, and only the part between its ends stretches sideways.
        image.SliceBorder = size.Y / 2;
        obj.AddComponent<Animator>(a =>
        {
            a.Controller = Animations.Button;
            a.DrivesTransform = true;
        });
        var button = obj.AddComponent<AnimatedButton>();
        // An empty caption makes no label. Otherwise the text box is 24 narrower and 8 lower than
        // the button, so 176 by 72 on a 200 by 80 one, and as a child it is squashed along with
        // the button.
        if (caption.Length > 0)
            Text(obj.Transform, "Caption", caption, fontSize, new Vector2(0.5f), new Vector2(0, 3), size - new Vector2(24, 8), ButtonText, outline: true);
        // Handlers run AnimatedButton.ClickDelay (0.1 s) after the click, while the 0.28 s press
        // animation is still playing.
        if (onClick is not null) button.onClick += onClick;
        return button;
    }

    /// <summary>A round icon button (pause, close, settings).</summary>
    public static AnimatedButton IconButton(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position,
        float size, Action? onClick = null)
    {
        var obj = Node(parent, name);
        obj.Place(anchor, position, new Vector2(size));
        var image = obj.AddComponent<Image>();
        image.Sprite = SpriteLibrary.Find(sprite);
        obj.AddComponent<Animator>(a =>
        {
            a.Controller = Animations.Button;
            a.DrivesTransform = true;
        });
        var button = obj.AddComponent<AnimatedButton>();
        if (onClick is not null) button.onClick += onClick;
        return button;
    }
}
