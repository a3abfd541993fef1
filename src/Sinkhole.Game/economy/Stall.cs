using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization;

namespace Sinkhole.Game;

/// <summary>
/// A shop counter with goods: while the player's hole stands in it, one item is restocked every
/// <c>delay</c> seconds up to capacity, the first at once. Stocked items are shown, an empty sign
/// shows at no stock, and a stock label shows while the player is at a stocked stall. The stock
/// is saved after every change; restocking is free.
/// </summary>
public sealed class Stall : DataBase
{
    /// <summary>The stall's saved record, in file order.</summary>
    public sealed class DataToSave
    {
        /// <summary>Capacity.</summary>
        [JsonRequired] public int totalItems;
        /// <summary>Items in stock.</summary>
        [JsonRequired] public int CurrentItems;
        /// <summary>Seconds between two restocked items.</summary>
        [JsonRequired] public float delay = 1f;

        public DataToSave Copy() => (DataToSave)MemberwiseClone();

        /// <summary>Values the game never writes; a stock above capacity is one it keeps and shows.</summary>
        internal static string? Problem(DataToSave r)
        {
            if (r.totalItems < 1) return "a capacity of " + r.totalItems.ToString(CultureInfo.InvariantCulture);
            if (r.CurrentItems < 0) return "a negative stock";
            if (r.delay < 0f) return "a negative restock delay";
            return null;
        }
    }

    public DataToSave data = new();
    /// <summary>Set when the stall first becomes active.</summary>
    public bool Unlocked;
    /// <summary>Shown exactly while the stock is 0 or less.</summary>
    public SceneObject? EmptySign;
    /// <summary>Stock and capacity, "CurrentItems/totalItems".</summary>
    public TextLabel? remainingTxt;
    /// <summary>A customer is being served (nothing in the game serves customers).</summary>
    public bool IsDealingCustomer;
    /// <summary>The goods in fill order: entry i shows exactly while i &lt; the stock.</summary>
    public SceneObject[] AllObjs = Array.Empty<SceneObject>();
    DataToSave? _designer;

    protected override void Start()
    {
        Unlocked = true;
        ReadData();
        UpdateItems(0);
        ShowStock();
        remainingTxt?.sceneObject.SetActive(false);
        EmptySign?.SetActive(data.CurrentItems <= 0);
        IsDealingCustomer = false;
    }

    /// <summary>Adds <paramref name="count"/> to the stock (no bounds), refreshes what is shown, saves.</summary>
    public void UpdateItems(int count)
    {
        data.CurrentItems += count;
        for (int i = 0; i < AllObjs.Length; i++) AllObjs[i]?.SetActive(i < data.CurrentItems);
        remainingTxt?.sceneObject.SetActive(data.CurrentItems > 0);
        EmptySign?.SetActive(data.CurrentItems <= 0);
        ShowStock();
        saveData();
    }

    /// <summary>Can serve a customer: in stock, not busy, unlocked.</summary>
    public bool IsAvailable() => data.CurrentItems > 0 && !IsDealingCustomer && Unlocked;

    public void saveData() => WriteData(data);

    /// <summary>The record has been read (or written anew): <see cref="data"/> is what it holds, not the designer's values a new scene starts with.</summary>
    public bool recordRead => _designer != null;

    /// <summary>Loads the record: the stored one, or the designer's, which is then written as the file.</summary>
    public void ReadData()
    {
        _designer ??= data;
        data = RecordCheck.Read(this, _designer, DataToSave.Problem);
    }

    /// <summary>Puts the record back to the designer's values (a copy of them) and writes it.</summary>
    public void ResetRecord()
    {
        _designer ??= data;
        data = _designer.Copy();
        saveData();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.sceneObject.CompareTag("Player")) return;
        // one restock kept and run again at every visit (the hole passes stalls all the time)
        StopRoutine(Addition);
        RunRoutine(_restock ??= new Restock(this), Addition);
        if (data.CurrentItems > 0) remainingTxt?.sceneObject.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.sceneObject.CompareTag("Player")) return;
        remainingTxt?.sceneObject.SetActive(false);
        StopRoutine(Addition);
    }

    const string Addition = "Addition";
    Restock? _restock;

    /// <summary>Restocks one item at once and then one every delay, until full.</summary>
    sealed class Restock : IEnumerator
    {
        readonly Stall _stall;
        public Restock(Stall stall) { _stall = stall; }
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            var d = _stall.data;
            Current = null;
            if (d.CurrentItems >= d.totalItems) return false;
            _stall.UpdateItems(1);
            Current = _stall.RestockWait();
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    WaitForSeconds? _restockWait;

    /// <summary>The wait between two restocks, made again only when the delay changes.</summary>
    WaitForSeconds RestockWait()
    {
        if (_restockWait == null || _restockWait.seconds != data.delay) _restockWait = new WaitForSeconds(data.delay);
        return _restockWait;
    }

    void ShowStock()
    {
        if (remainingTxt != null)
            Numbers.ShowOf(remainingTxt, data.CurrentItems, data.totalItems);
    }
}
