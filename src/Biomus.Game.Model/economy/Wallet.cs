using Biomus.Engine;

namespace Biomus.Game.Model.Economy;

/// <summary>
/// The soft currency a mode earns into and spends from. A wallet holds one or more balances; one of them is
/// the chosen one that taps, income, gifts and purchases use. It writes to the store only the balances
/// that changed since it last saved.
/// </summary>
public interface IWallet
{
    /// <summary>Number of balances (1 for cells, one per hall in the museum).</summary>
    int Count { get; }
    /// <summary>Index of the chosen balance.</summary>
    int Chosen { get; }
    double Balance { get; }
    double this[int currency] { get; }
    void Add(double amount);
    void AddTo(int currency, double amount);
    /// <summary>Every balance becomes 0.</summary>
    void Clear();
    void Load(IPrefsStore store);
    void Save(IPrefsStore store);
}

/// <summary>
/// Balances kept under fixed preference keys, one per currency. The keys are built once; a stored single
/// float reads widened and is written back at full precision with the next save of that balance.
/// </summary>
public class KeyedWallet : IWallet
{
    private readonly string[] keys;
    private readonly double start;
    private readonly bool[] dirty;
    private readonly Func<int>? chooser;

    /// <summary>The balances; the array is the wallet's own storage (a scene may hand in its array).</summary>
    public readonly double[] balances;

    public KeyedWallet(string[] keys, double start, double[]? storage = null, Func<int>? chooser = null)
    {
        this.keys = keys;
        this.start = start;
        this.chooser = chooser;
        balances = storage != null && storage.Length == keys.Length ? storage : new double[keys.Length];
        dirty = new bool[keys.Length];
    }

    public int Count => keys.Length;

    public int Chosen
    {
        get
        {
            if (keys.Length == 0) return 0;
            int c = chooser?.Invoke() ?? 0;
            return c < 0 ? 0 : c >= keys.Length ? keys.Length - 1 : c;
        }
    }

    public double Balance => keys.Length == 0 ? 0d : balances[Chosen];
    public double this[int currency] => currency >= 0 && currency < balances.Length ? balances[currency] : 0d;

    public void Add(double amount)
    {
        if (keys.Length > 0) AddTo(Chosen, amount);
    }

    public void AddTo(int currency, double amount)
    {
        if (currency < 0 || currency >= balances.Length) return;
        balances[currency] += amount;
        dirty[currency] = true;
    }

    public void Clear()
    {
        for (int i = 0; i < balances.Length; i++)
        {
            balances[i] = 0d;
            dirty[i] = true;
        }
    }

    public void Load(IPrefsStore store)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            balances[i] = store.GetDouble(keys[i], start);
            dirty[i] = false;
        }
    }

    public void Save(IPrefsStore store)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (!dirty[i]) continue;
            store.SetDouble(keys[i], balances[i]);
            dirty[i] = false;
        }
    }

    /// <summary>Marks every balance for the next save (after the balances were written from outside).</summary>
    public void MarkAll()
    {
        for (int i = 0; i < dirty.Length; i++) dirty[i] = true;
    }
}

public static class Wallets
{
    public const string CellsKey = "Money";
    public const double StartCells = 5000d;
    public const string HallKeyPrefix = "Mus_Money";
    public const double StartCoins = 10000d;

    /// <summary>Bio mode: one cell balance.</summary>
    public static KeyedWallet Cells() => new(new[] { CellsKey }, StartCells);

    /// <summary>The museum: one coin balance per hall, the chosen hall given by <paramref name="chosenHall"/>.</summary>
    public static KeyedWallet Halls(double[] storage, Func<int> chosenHall)
    {
        var keys = new string[storage.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = HallKey(i);
        return new KeyedWallet(keys, StartCoins, storage, chosenHall);
    }

    public static string HallKey(int hall) => HallKeyPrefix + hall.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
