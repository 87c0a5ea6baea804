using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>The coin balance, kept in the preferences under "num_coins".</summary>
public sealed class CoinsSystem : Component
{
    public readonly List<Action<int>> onCoinsUpdated = new();

    public int Balance => World.Preferences.GetInt(PreferenceKeys.NumCoins);

    // A balance near the top stays at the top rather than wrapping round to a debt.
    public void BuyCoins(int amount) => SetBalance((int)Math.Clamp((long)Balance + amount, 0, int.MaxValue));

    /// <summary>Callers check the balance first; the balance never goes below 0.</summary>
    public void SpendCoins(int amount) => SetBalance(Math.Max(0, Balance - amount));

    public void Subscribe(Action<int> callback) => onCoinsUpdated.Add(callback);
    public void Unsubscribe(Action<int> callback) => onCoinsUpdated.Remove(callback);

    private void SetBalance(int coins)
    {
        World.Preferences.SetInt(PreferenceKeys.NumCoins, coins);
        foreach (var callback in onCoinsUpdated.ToArray()) callback(coins);
    }
}
