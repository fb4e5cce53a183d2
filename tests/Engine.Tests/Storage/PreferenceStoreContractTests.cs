/*
 * Holds one set of tests for IPreferenceStore and runs it against two implementations. The
 * abstract base contains the tests and reaches the store through the Store property, which each
 * sealed subclass supplies; xUnit runs the inherited tests once per subclass. A new instance is
 * built for every case, so each starts with an empty store and may reuse keys such as "k".
 */
namespace Engine.Tests.Storage;

/// <summary>
/// What every preference store does, run against the memory store the tests use and the store on
/// disk the game uses, so the two cannot drift apart.
/// </summary>
public abstract class PreferenceStoreContractTests : IDisposable
{
    protected abstract IPreferenceStore Store { get; }

    /// <summary>
    /// Empty because the memory store has nothing to release; the disk version overrides it.
    /// </summary>
    public virtual void Dispose() { }

    [Fact]
    public void A_batch_stores_all_of_its_writes_or_none()
    {
        Store.SetFloat("money", 100f);
        Store.Batch(() =>
        {
            Store.SetFloat("money", 40f);
            Store.Batch(() => Store.SetInt("count", 1)); // joins the outer batch
        });
        Assert.Equal((40f, 1), (Store.GetFloat("money"), Store.GetInt("count")));

        // The exception has to reach the caller as well as undo the batch, so the values stay (40,
        // 1) and do not become (0, 2).
        Assert.Throws<InvalidOperationException>(() => Store.Batch(() =>
        {
            Store.SetFloat("money", 0f);
            Store.SetInt("count", 2);
            throw new InvalidOperationException("interrupted");
        }));
        Assert.Equal((40f, 1), (Store.GetFloat("money"), Store.GetInt("count")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Int_round_trips(int value)
    {
        Store.SetInt("k", value);
        // The default 12345 is none of the tested values, so a lost write cannot pass for a stored
        // one.
        Assert.Equal(value, Store.GetInt("k", 12345));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Float_round_trips_bit_for_bit(float value)
    {
        Store.SetFloat("k", value);
        // Compares bits because == treats -0f and 0f as equal and NaN as unequal to itself.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Store.GetFloat("k", 7f)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("007")]
    [InlineData("1e3")]
    [InlineData(" 12 ")]
    [InlineData("naïve ✓ 🃏")]
    [InlineData("a\0b")]
    [InlineData("Journey_3_Started")]
    public void String_round_trips_unchanged(string value)
    {
        // Several values look like numbers: a store that converted them would return "007" as 7.
        // The one with \0 would be cut short if text ended at the first null character.
        Store.SetString("k", value);
        Assert.Equal(value, Store.GetString("k", "default"));
    }

    [Fact]
    public void Null_string_is_stored_as_empty()
    {
        Store.SetString("k", null!);
        // A stored null counts as present, so the caller's default must not come back.
        Assert.True(Store.HasKey("k"));
        Assert.Equal("", Store.GetString("k", "default"));
    }

    [Fact]
    public void Missing_key_gives_the_defaults()
    {
        Assert.False(Store.HasKey("ReachedLevel"));
        Assert.Equal(1, Store.GetInt("ReachedLevel", 1));
        Assert.Equal(2.5f, Store.GetFloat("ReachedLevel", 2.5f));
        Assert.Equal("1", Store.GetString("ReachedLevel", "1"));
    }

    [Theory]
    [InlineData(PreferenceKind.Int)]
    [InlineData(PreferenceKind.Float)]
    [InlineData(PreferenceKind.String)]
    public void Reading_a_key_as_another_type_gives_the_default(PreferenceKind storedAs)
    {
        switch (storedAs)
        {
            case PreferenceKind.Int: Store.SetInt("k", 5); break;
            case PreferenceKind.Float: Store.SetFloat("k", 5f); break;
            case PreferenceKind.String: Store.SetString("k", "5"); break;
        }

        Assert.True(Store.HasKey("k"));
        // The getters do not convert: an int 5 read as a float gives -1, and the string "5" read
        // as an int gives -1, although HasKey is true.
        Assert.Equal(storedAs == PreferenceKind.Int ? 5 : -1, Store.GetInt("k", -1));
        Assert.Equal(storedAs == PreferenceKind.Float ? 5f : -1f, Store.GetFloat("k", -1f));
        Assert.Equal(storedAs == PreferenceKind.String ? "5" : "none", Store.GetString("k", "none"));
    }

    [Fact]
    public void Writing_another_type_replaces_the_value()
    {
        Store.SetInt("PlayerMoney", 40);
        Store.SetFloat("PlayerMoney", 12.5f);

        // No default is passed, so 0 means the old 40 is gone; a key holds one value of one type.
        Assert.Equal(0, Store.GetInt("PlayerMoney"));
        Assert.Equal(12.5f, Store.GetFloat("PlayerMoney"));
    }

    [Fact]
    public void Keys_are_exact_and_case_sensitive()
    {
        // The keys differ only by case or a trailing space, or contain quotes and SQL that must be
        // taken as plain text.
        string[] keys = { "key", "Key", "key ", "", "a'b\"; DROP TABLE prefs; --", "UpgradeIndex_Add" };
        for (int i = 0; i < keys.Length; i++) Store.SetInt(keys[i], i);

        // Read back only after all the writes: if "Key" had overwritten "key", index 0 would
        // return 1.
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i, Store.GetInt(keys[i], -1));
    }

    [Fact]
    public void DeleteKey_removes_only_that_key()
    {
        Store.SetInt("HammerBuyCount", 3);
        Store.SetInt("ShuffleBuyCount", 4);

        Store.DeleteKey("HammerBuyCount");
        // Deleting a key that does not exist is no error.
        Store.DeleteKey("never-set");

        Assert.False(Store.HasKey("HammerBuyCount"));
        Assert.Equal(0, Store.GetInt("HammerBuyCount"));
        Assert.Equal(4, Store.GetInt("ShuffleBuyCount"));
    }

    [Fact]
    public void DeleteAll_empties_the_store_and_it_stays_usable()
    {
        Store.SetInt("a", 1);
        Store.SetFloat("b", 2f);
        Store.SetString("c", "3");

        Store.DeleteAll();

        Assert.False(Store.HasKey("a") || Store.HasKey("b") || Store.HasKey("c"));
        // Writing again shows that the store itself was kept and only its contents removed.
        Store.SetInt("a", 9);
        Assert.Equal(9, Store.GetInt("a"));
    }
}

public sealed class MemoryPreferenceStoreTests : PreferenceStoreContractTests
{
    /// <summary>
    /// The initializer runs once per instance, so all calls within a test see the same store.
    /// </summary>
    protected override IPreferenceStore Store { get; } = new MemoryPreferenceStore();
}

public sealed class SqlitePreferenceStoreContractTests : PreferenceStoreContractTests
{
    readonly TempFolder _folder = new();
    readonly SqlitePreferenceStore _store;

    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists by the time the
    /// store is opened in it.
    /// </summary>
    public SqlitePreferenceStoreContractTests() => _store = SqlitePreferenceStore.Open(_folder.Path);

    protected override IPreferenceStore Store => _store;

    public override void Dispose()
    {
        // The store is closed before its folder is disposed, so no database file is still open at
        // that point.
        _store.Dispose();
        _folder.Dispose();
    }
}
