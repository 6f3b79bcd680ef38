/*
 * Checks that KeyTable.Pairs maps every Key value and lists no window key twice, so one press
 * cannot mean two keys.
 */
using Salvobox.Desktop;
using Salvobox.Engine.Input;

namespace Salvobox.Tests.Desktop;

public class KeyTableTests
{
    [Fact]
    public void EveryGameKey_HasAWindowKey_AndNoWindowKeyIsReadTwice()
    {
        Assert.All(Enum.GetValues<Key>(), key => Assert.Contains(KeyTable.Pairs, pair => pair.Game == key));
        Assert.Equal(KeyTable.Pairs.Length, KeyTable.Pairs.Select(pair => pair.Window).Distinct().Count());
    }
}
