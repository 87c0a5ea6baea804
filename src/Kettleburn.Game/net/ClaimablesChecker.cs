using System.Collections;
using System.Globalization;
using Kettleburn.Engine;
using Kettleburn.Game.Common;

/// <summary>
/// Asks the server every ten seconds, in every scene and for the whole run, whether coins wait for
/// the player, and claims them. It keeps nothing between polls: each claim answer adds its coins once.
/// </summary>
public sealed class ClaimablesChecker : Component
{
    public const float PollInterval = 10f;
    public const string ClaimedTitle = "Coins claimed!";

    protected override void Awake() => World.MarkSurvivesSceneChange(GameObject);

    protected override void Start() => StartTask(PollForever());

    private IEnumerator PollForever()
    {
        // Offline a poll can only fail, and an idle level would make garbage every ten seconds asking.
        var interval = Wait.Seconds(PollInterval);
        while (true)
        {
            yield return interval;
            if (ServerManager.instance is { IsOnline: true }) RecurrentCheckClaimablesCo();
        }
    }

    /// <summary>One poll; polls are not queued behind each other.</summary>
    public void RecurrentCheckClaimablesCo() =>
        ServerManager.instance?.MakeGameGetCall("HasClaimable", ProcessCheckClaimableResult);

    public void ProcessCheckClaimableResult(string result)
    {
        if (ServerAnswer.ReadBool(result) == true)
            ServerManager.instance?.MakeGameGetCall("ClaimPurchases", ProcessClaimClaimables);
    }

    /// <summary>
    /// Shows the claim and adds it. An answer that is not a number, or is below zero, claims nothing and shows 0:
    /// a negative "grant" must not take coins away.
    /// </summary>
    public void ProcessClaimClaimables(string result)
    {
        var coins = ServerAnswer.ReadInt(result) is int n && n > 0 ? n : 0;
        if (coins == 0 && ServerAnswer.ReadInt(result) is not 0)
            Log.Warning($"Claim answer \"{Shorten(result)}\" is not a number of coins: nothing claimed.");
        SceneAlert.Open(World, ClaimedTitle, string.Format(CultureInfo.InvariantCulture, "Claimed {0} coins!", coins));
        if (coins > 0) PuzzleMatchManager.instance?.coinsSystem.BuyCoins(coins);
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
