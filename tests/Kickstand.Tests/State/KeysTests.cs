using Kickstand.Engine.Storage;
using Kickstand.Game.State;

namespace Kickstand.Tests.State;

public class KeysTests
{
    // A read through the key uses the key's own default: a fresh install plays at full volume and holds no cash.
    [Fact]
    public void Reads_of_absent_keys_return_the_keys_own_default()
    {
        using var g = new GameHost();
        Assert.Equal(1f, Keys.Sound.GetFloat());
        Assert.Equal(1f, Keys.MusicSound.GetFloat());
        Assert.Equal(0, Keys.TotalCash.GetInt());
        Assert.Equal("", Keys.DayCollectStamp.GetString());
        Assert.False(Keys.Sound.Exists);
    }

    [Fact]
    public void Writes_go_to_the_exact_key_and_add_reads_then_writes_the_sum()
    {
        using var g = new GameHost();
        Keys.M2Highestlevel.Set(5);
        Assert.Equal(0, Keys.M2HighestLevel.GetInt());
        Assert.Equal(5, PlayerPrefs.GetInt("M2Highestlevel"));
        Keys.TotalCash.Set(100);
        Keys.TotalCash.Add(-30);
        Assert.Equal(70, Keys.TotalCash.GetInt());
        Keys.Sound.Set(0.25f);
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("Sound"));
    }

    // Reading a float key as an int would silently give the default: it is refused instead.
    [Fact]
    public void A_key_used_with_another_type_throws()
    {
        using var g = new GameHost();
        Assert.Throws<InvalidOperationException>(() => Keys.Sound.GetInt());
        Assert.Throws<InvalidOperationException>(() => Keys.TotalCash.Set(1.5f));
        Assert.Throws<InvalidOperationException>(() => Keys.DayCollectStamp.Set(3));
    }

    [Fact]
    public void Every_key_default_has_the_keys_type()
    {
        foreach (var k in Keys.All)
        {
            object d = k.Default;
            Assert.True(k.Type switch { KeyType.Int => d is int, KeyType.Float => d is float, _ => d is string }, k.Name);
        }
    }
}
