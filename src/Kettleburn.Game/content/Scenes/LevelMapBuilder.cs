/*
 * Builds the scrolling level map in code. Build prepares the world, registers the templates it
 * needs, then fills one tall content node with meadow, stepping stones, scenery, the girl and the
 * level buttons, and lastly puts the header and corner buttons on the fixed layer above it.
 * LevelPosition is the shared source of geometry: buttons, stones, scenery clearances and the
 * girl's place all derive from it, so changing the curve moves them together. Positions on the map
 * are measured from the content's bottom-left corner, with y growing upwards.
 */
using System.Globalization;
using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Content;

/// <summary>
/// Lays out the level map: a meadow that scrolls under a header with lives and coins, the level
/// buttons on a winding path of stepping stones from level 1 at the bottom, trees, houses and candy
/// along the way, and the home, wheel and video buttons.
/// </summary>
public static class LevelMapBuilder
{
    public const string SceneName = PopupTemplates.LevelMapScene;
    public const string AvatarTemplateName = "Ui/LevelAvatar";

    /// <summary>Height of the path between two levels, in canvas units.</summary>
    public const float LevelSpacing = 150;
    /// <summary>
    /// Height of level 1's centre above the bottom edge of the map.
    /// </summary>
    public const float BottomMargin = 150;
    /// <summary>
    /// Room left between the last level's centre and the top edge of the map.
    /// </summary>
    public const float TopMargin = 220;
    /// <summary>
    /// The path's waves swing at most 180 either side of the middle, so button centres stay between
    /// 90 and 450, and a button 108 wide stays within the map.
    /// </summary>
    public const float MapWidth = 540;
    public const float ButtonSize = 108;

    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 BottomLeft = Vector2.Zero;

    public static void Register(World world) => world.Scenes.Register(SceneName, w => Build(w));

    /// <summary>Where a level's button stands on the map, from its bottom-left corner.</summary>
    public static Vector2 LevelPosition(int level)
    {
        // Levels count from 1, so level 1 has i = 0 and stands at about (295, 150); level 2 stands
        // at about (387, 300).
        var i = level - 1;
        // Two waves of different length keep the path from looking ruled.
        var x = MapWidth / 2 + 150 * MathF.Sin(i * 0.95f) + 30 * MathF.Sin(i * 2.3f + 1);
        return new Vector2(x, BottomMargin + i * LevelSpacing);
    }

    /// <summary>
    /// One level gives 150 + 0 + 220 = 370, and ten give 150 + 1350 + 220 = 1720. It expects at
    /// least one level, which Build ensures.
    /// </summary>
    public static float MapHeight(int levels) => BottomMargin + (levels - 1) * LevelSpacing + TopMargin;

    public static LevelScene Build(World world)
    {
        SceneSetup.Prepare(world);
        // Registered only once per world, and before the Get below that hands the template to the
        // scene.
        if (!world.Templates.Has(AvatarTemplateName)) world.Templates.Register(AvatarTemplateName, BuildAvatar);
        MapPopupTemplates.Register(world.Templates);

        var (scene, layer) = SceneSetup.MenuScene<LevelScene>(world, SceneName, "LevelMapCanvas");

        var viewport = UiKit.Node(layer, "Levels");
        viewport.Rect().Stretch();
        var catcher = viewport.AddComponent<Image>();
        catcher.Color = Color.FromHex("#8fd86a"); // the meadow's own green behind its pictures
        var scroll = viewport.AddComponent<ScrollView>();
        scene.scrollRect = scroll;
        var content = UiKit.Node(viewport.Transform, "Content");
        // Both anchors sit at the top centre, so the content keeps its own width of MapWidth
        // instead of stretching with the viewport.
        content.Rect().AnchorMin = new Vector2(0.5f, 1);
        content.Rect().AnchorMax = new Vector2(0.5f, 1);
        content.Rect().Pivot = Top;
        scroll.Content = content.Rect();
        // Mind the two names: scrollRect holds the ScrollView component, while scrollView holds
        // the content object that it scrolls.
        scene.scrollView = content;
        scene.avatarTemplate = world.Templates.Get(AvatarTemplateName);

        // At least one level is laid out even when none is counted, which keeps the map height and
        // the path's end points valid.
        var count = Math.Max(1, LevelScene.CountShippedLevels());
        var height = MapHeight(count);
        content.Rect().SizeDelta = new Vector2(MapWidth, height);
        // The order of these calls is the drawing order: meadow at the back, then stones, scenery,
        // the girl, and the level buttons in front.
        Landscape(content.Transform, height);
        Path(content.Transform, count);
        Decorations(content.Transform, count);
        var girl = GirlOnMap(content.Transform);
        for (var level = 1; level <= count; level++) LevelButton(content.Transform, level);
        _ = girl;

        // Header and corners are children of the layer, not of the content, so they stay put while
        // the map scrolls, and coming after the viewport they lie over it.
        Header(layer, scene);
        Corners(layer, scene);
        return scene;
    }

    /// <summary>The meadow repeated up the whole map, every other copy mirrored so the repeat does not show.</summary>
    private static void Landscape(Transform content, float height)
    {
        const float tile = 960;
        // Copies start at 0, 960 and so on while the start is below the top, so the last may reach
        // past it: a map 1720 high gets two.
        for (var y = 0f; y < height; y += tile)
        {
            var meadow = UiKit.Picture(content, "Meadow", "Map/Meadow", BottomLeft, new Vector2(0, y), new Vector2(MapWidth, tile));
            if ((int)(y / tile) % 2 == 1) meadow.Transform.LocalScale = new Vector3(-1, 1, 1);
            meadow.Rect().Pivot = Vector2.Zero;
        }
    }

    /// <summary>Stepping stones along a smooth curve through every level.</summary>
    private static void Path(Transform content, int count)
    {
        // Stretched over the content, so the node shares its bottom-left corner and LevelPosition
        // values can be used unchanged.
        var stones = UiKit.Node(content, "Path").Rect().Stretch().GameObject.Transform;
        // One curve segment for each pair of neighbouring levels, so a map with a single level
        // gets no stones.
        for (var level = 1; level < count; level++)
        {
            // A segment runs from p1 to p2, and p0 and p3 only shape its bend. At the ends of the
            // path the missing neighbour is replaced by the end level itself: for level 1, p0
            // equals p1.
            var (p0, p1, p2, p3) = (LevelPosition(Math.Max(1, level - 1)), LevelPosition(level), LevelPosition(level + 1), LevelPosition(Math.Min(count, level + 2)));
            const int steps = 6;
            // Runs from 1 to 5, leaving out both ends, where the level buttons stand. Ten levels
            // therefore get 9 * 5 = 45 stones.
            for (var s = 1; s < steps; s++)
            {
                var at = CatmullRom(p0, p1, p2, p3, s / (float)steps);
                UiKit.Picture(stones, "Stone", "Map/Stone", BottomLeft, at, new Vector2(34, 24)).Rect().Pivot = Centre;
            }
        }
    }

    /// <summary>
    /// Gives exactly p1 at t = 0 and p2 at t = 1. The slope at p1 is half of p2 - p0, which the
    /// segment before it shares at its end, so the path has no kink at a level.
    /// </summary>
    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    /// <summary>
    /// Entries are picked by index from a seeded sequence, so adding, removing or reordering them
    /// rearranges the whole map. Sprite names need their four-character "Map/" prefix, because
    /// Decorations cuts it off to name the picture.
    /// </summary>
    private static readonly (string Sprite, Vector2 Size)[] Scenery =
    [
        ("Map/Tree", new(110, 128)), ("Map/Pine", new(84, 126)), ("Map/LollipopTree", new(76, 122)), ("Map/Bush", new(92, 58)),
        ("Map/Mushroom", new(58, 58)), ("Map/Flowers", new(80, 54)), ("Map/Rock", new(56, 40)), ("Map/House", new(130, 130)),
        ("Map/Pond", new(190, 112)),
    ];

    /// <summary>Scenery beside the path on the side it swings away from, the same on every visit.</summary>
    private static void Decorations(Transform content, int count)
    {
        var layer = UiKit.Node(content, "Scenery").Rect().Stretch().GameObject.Transform;
        // The fixed seed repeats the same layout for the same level count. Another count changes
        // the map height, and with it where the pieces land.
        var random = new Random(11);
        // The girl's spot by the first level is kept clear too.
        var placed = new List<(Vector2 at, float r, string sprite, Vector2 size)> { (GirlPlace(), 70, "", Vector2.Zero) };
        // Tests a circle of radius r against the buttons, the straight midpoints between
        // neighbouring levels, and everything already placed. A pine has r = 126 * 0.45 = 56.7, so
        // its centre must be at least 146.7 from each level's centre.
        bool Clear(Vector2 at, float r)
        {
            for (var level = 1; level <= count; level++)
                if (Vector2.Distance(at, LevelPosition(level)) < r + 90) return false;
            for (var level = 1; level < count; level++)
                if (Vector2.Distance(at, (LevelPosition(level) + LevelPosition(level + 1)) / 2) < r + 50) return false;
            return placed.All(p => Vector2.Distance(at, p.at) > r + p.r);
        }
        var height = MapHeight(count);
        // The attempt limit ends the loop when a crowded map has no room left. The girl's entry
        // counts towards the total, so ten levels get at most 19 pieces of scenery.
        for (var attempt = 0; attempt < 900 && placed.Count < count * 2; attempt++)
        {
            var (sprite, size) = Scenery[random.Next(Scenery.Length)];
            // Keeps centres 40 in from the sides and 60 in from the top and bottom. Large pictures
            // can still hang over the edge.
            var at = new Vector2(40 + (float)random.NextDouble() * (MapWidth - 80), 60 + (float)random.NextDouble() * (height - 120));
            var r = MathF.Max(size.X, size.Y) * 0.45f;
            if (!Clear(at, r)) continue;
            placed.Add((at, r, sprite, size));
        }
        // Drawn from the top of the map down, so nearer (lower) pictures overlap farther ones.
        foreach (var (at, _, sprite, size) in placed.Skip(1).OrderByDescending(p => p.at.Y))
            UiKit.Picture(layer, sprite[4..], sprite, BottomLeft, at, size).Rect().Pivot = Centre;
    }

    /// <summary>
    /// Puts the girl 150 to the side of level 1 that has more room. Level 1 is at about x = 295,
    /// right of the middle, so she stands at about (145, 160). Decorations reserves this same spot.
    /// </summary>
    private static Vector2 GirlPlace()
    {
        var start = LevelPosition(1);
        return new Vector2(start.X > MapWidth / 2 ? start.X - 150 : start.X + 150, start.Y + 10);
    }

    /// <summary>The girl by the first level, who throws sparkles when tapped.</summary>
    private static Girl GirlOnMap(Transform content)
    {
        var picture = UiKit.Picture(content, "GirlButton", "Map/Girl", BottomLeft, GirlPlace(), new Vector2(84, 130));
        picture.Rect().Pivot = Centre;
        // Lets the picture receive the taps that the AnimatedButton below reports.
        picture.RaycastTarget = true;
        var girl = picture.GameObject.AddComponent<Girl>();
        var sparkles = UiKit.Node(picture.Transform, "Sparkles").Place(new Vector2(0.9f, 0.85f), Vector2.Zero, new Vector2(10, 10));
        girl.particles = sparkles.AddComponent<UiParticles>(p =>
            p.colours = [Color.FromHex("#fff2a8"), Color.FromHex("#ff8fc0"), Color.White, Color.FromHex("#9be8ff")]);
        picture.GameObject.AddComponent<Animator>(a => { a.Controller = Animations.Button; a.DrivesTransform = true; });
        picture.GameObject.AddComponent<AnimatedButton>().onClick += girl.PlayParticles;
        return girl;
    }

    /// <summary>
    /// Reads no progress: each button starts with the locked face, empty number texts, empty stars
    /// and a hidden shine. The LevelButton component is given the level number, the sprites and the
    /// objects that it needs to show another state.
    /// </summary>
    private static void LevelButton(Transform content, int level)
    {
        var name = "Level" + level.ToString(CultureInfo.InvariantCulture);
        // The shine turns behind the face, so it stands before the button rather than inside it.
        var shine = UiKit.Picture(content, name + "Shine", "Map/Shine", BottomLeft, LevelPosition(level), new Vector2(200));
        shine.Rect().Pivot = Centre;
        shine.GameObject.AddComponent<Animator>(a => { a.Controller = Turning; a.DrivesTransform = true; });
        shine.GameObject.SetActive(false);
        var node = UiKit.Node(content, name);
        // Same position and centred pivot as the shine, so the two stay concentric although they
        // are siblings.
        node.Rect().Place(BottomLeft, LevelPosition(level), new Vector2(ButtonSize), Centre);
        var face = node.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Find("Map/LevelLocked");
        node.AddComponent<Animator>(a => { a.Controller = Animations.Button; a.DrivesTransform = true; });
        var press = node.AddComponent<AnimatedButton>();
        var button = node.AddComponent<LevelButton>();
        button.numLevel = level;
        button.buttonImage = face;
        button.currentButtonSprite = SpriteLibrary.Find("Map/LevelCurrent");
        button.playedButtonSprite = SpriteLibrary.Find("Map/LevelPlayed");
        button.lockedButtonSprite = SpriteLibrary.Find("Map/LevelLocked");
        button.yellowStarSprite = SpriteLibrary.Find("Ui/Star");
        button.shineAnimation = shine.GameObject;
        button.numLevelTextBlue = UiKit.Text(node.Transform, "NumberBlue", "", 44, Centre, new Vector2(0, 4), new Vector2(90, 56), UiKit.Cream, outline: true);
        button.numLevelTextBlue.OutlineColor = Color.FromHex("#6e0b3a");
        button.numLevelTextPink = UiKit.Text(node.Transform, "NumberPink", "", 40, Centre, new Vector2(0, 4), new Vector2(90, 52), UiKit.Cream, outline: true);
        button.numLevelTextPink.OutlineColor = Color.FromHex("#0a4560");
        // Collected left to right, so star1 is the left star and star3 the right one.
        var stars = new GameObject[3];
        for (var s = 0; s < 3; s++)
        {
            // An arc of three under the button, the middle one lowest.
            var star = UiKit.Picture(node.Transform, "Star" + s.ToString(CultureInfo.InvariantCulture), "Ui/StarEmpty", new Vector2(0.5f, 0),
                new Vector2((s - 1) * 32, s == 1 ? -22 : -14), new Vector2(34, 34));
            star.Rect().Pivot = Centre;
            stars[s] = star.GameObject;
        }
        (button.star1, button.star2, button.star3) = (stars[0], stars[1], stars[2]);
        press.onClick += button.OnButtonPressed;
    }

    /// <summary>The current level's shine turns slowly.</summary>
    public static readonly AnimatorController Turning = new AnimatorController("Turn")
        .Add(AnimationState.Keyframes("Turn", true, null, Ease.Linear, (0f, Pose.Identity), (8f, Pose.Identity with { Rotation = -360 })));

    /// <summary>
    /// Run by the template registered in Build. The pivot lies a fifth of the way up, 24 of the 120
    /// units, so placing the avatar on a point sets that part of the pin there rather than its
    /// middle.
    /// </summary>
    private static void BuildAvatar(GameObject o)
    {
        o.AddComponent<RectTransform>().Place(BottomLeft, Vector2.Zero, new Vector2(96, 120), new Vector2(0.5f, 0.2f));
        var avatar = o.AddComponent<LevelAvatar>();
        UiKit.Picture(o.Transform, "Pin", "Map/AvatarPin", Centre, Vector2.Zero, new Vector2(96, 120));
        avatar.avatarImage = UiKit.Picture(o.Transform, "Portrait", "Ui/AvatarGirl", Top, new Vector2(0, -4), new Vector2(84, 84));
        avatar.girlAvatarSprite = SpriteLibrary.Find("Ui/AvatarGirl");
        avatar.boyAvatarSprite = SpriteLibrary.Find("Ui/AvatarBoy");
    }

    private static void Header(Transform layer, LevelScene scene)
    {
        var header = UiKit.Panel(layer, "Header", Top, new Vector2(0, -8), new Vector2(524, 150)).Transform;
        UiKit.Text(header, "Title", "Kettleburn Valley", 40, Top, new Vector2(0, -14), new Vector2(480, 50), UiKit.Ink);
        // The lives and coins bars keep inside the panel's frame, on its cream.
        StoreTemplates.LivesBar(header, scene, new Vector2(0, 0), new Vector2(40, 24));
        StoreTemplates.CoinsBar(header, scene, new Vector2(1, 0), new Vector2(-36, 24));
    }

    private static void Corners(Transform layer, LevelScene scene)
    {
        var home = UiKit.IconButton(layer, "HomeButton", "Map/HomeButton", new Vector2(0, 1), new Vector2(12, -170), 76);
        // The transition lives on the button's own object, so the button has to exist first and
        // the click is hooked up afterwards; the video button follows the same pattern. The wheel
        // calls the scene directly and can pass its handler at creation.
        var toHome = home.GameObject.AddComponent<SceneTransition>();
        toHome.scene = HomeScene.SceneName;
        home.onClick += toHome.PerformTransition;
        var wheel = UiKit.IconButton(layer, "SpinWheelButton", "Map/WheelButton", BottomLeft, new Vector2(14, 18), 104, scene.OnSpinWheelButtonPressed);
        UiKit.Text(wheel.Transform, "Caption", "Spin", 26, new Vector2(0.5f, 0), new Vector2(0, -4), new Vector2(100, 32), UiKit.Cream, outline: true);
        var video = UiKit.IconButton(layer, "RewardedAdButton", "Map/VideoButton", new Vector2(1, 0), new Vector2(-28, 18), 104);
        var ad = video.GameObject.AddComponent<RewardedAdButton>();
        video.onClick += ad.ShowRewardedAd;
        UiKit.Text(video.Transform, "Caption", "Free coins", 24, new Vector2(0.5f, 0), new Vector2(0, -4), new Vector2(130, 30), UiKit.Cream, outline: true);
        // Gives the scene a handle on the whole button object, caption included.
        scene.rewardedAdButton = video.GameObject;
    }
}
