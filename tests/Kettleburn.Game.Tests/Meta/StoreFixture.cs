using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Game.Tests.Meta;

/// <summary>The level list with a simulated store behind it, and the steps a player takes in the stores.</summary>
internal sealed class StoreFixture
{
    public StoreFixture(SimulatedOutcome outcome = SimulatedOutcome.Approve, int coins = 0, int lives = 5, Preferences? prefs = null)
    {
        Host = new HeadlessHost(preferences: prefs);
        Store = new SimulatedStore(Host.World, outcome);
        Host.World.Purchasing = Store;
        Host.World.Preferences.SetInt("num_coins", coins);
        Host.World.Preferences.SetInt("num_lives", lives);
        Scene = LevelMapBuilder.Build(Host.World);
        Host.Step();
        Host.RunSeconds(SimulatedStore.ReadyDelay);
        // The map offers the current level on arrival; the store tests start with that offer declined.
        while (Scene.HasOpenPopup)
        {
            Scene.CloseCurrentPopup();
            Host.RunSeconds(0.6);
        }
    }

    public HeadlessHost Host { get; }
    public SimulatedStore Store { get; }
    public LevelScene Scene { get; }
    public PuzzleMatchManager Root => PuzzleMatchManager.instance!;
    public GameConfiguration Config => Root.gameConfig;
    public int Coins => Host.World.Preferences.GetInt("num_coins");
    public int Lives => Host.World.Preferences.GetInt("num_lives");

    public T? Top<T>() where T : Kettleburn.Core.Popup => Scene.TopPopup<T>();

    public T Open<T>(string name) where T : Kettleburn.Core.Popup
    {
        Scene.OpenPopup<T>(name);
        Host.RunFrames(2);
        return Top<T>()!;
    }

    /// <summary>Presses a pack's price, answers the store's sheet if it asks, and waits for the store's answer.</summary>
    public (bool sheetShown, AlertPopup? alert) Buy(BuyCoinsPopup store, int pack, bool pay = true)
    {
        store.Rows[pack].OnPurchaseButtonPressed();
        Host.RunUntil(() => Top<StoreConfirmPopup>() is not null || Top<AlertPopup>() is not null, 2);
        var sheet = Top<StoreConfirmPopup>();
        if (sheet is not null)
        {
            if (pay) sheet.OnConfirmButtonPressed();
            else sheet.OnCancelButtonPressed();
            Host.RunUntil(() => Top<AlertPopup>() is not null, 2);
        }
        return (sheet is not null, Top<AlertPopup>());
    }

    /// <summary>Closes the popup on top and lets the next one (if any) come in.</summary>
    public void CloseTop()
    {
        Scene.CloseCurrentPopup();
        Host.RunSeconds(0.6);
    }
}
