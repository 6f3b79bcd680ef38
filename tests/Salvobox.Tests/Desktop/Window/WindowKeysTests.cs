/*
 * Checks that WindowKeys.Map covers every Key value and holds no window key twice, so one press
 * cannot mean two keys.
 */
using Salvobox.Desktop.Window;
using Salvobox.Engine.Input;

namespace Salvobox.Tests.Desktop.Window;

public class WindowKeysTests
{
    [Fact]
    public void EveryGameKey_HasAWindowKey_AndNoWindowKeyIsReadTwice()
    {
        Assert.All(Enum.GetValues<Key>(), key => Assert.Contains(WindowKeys.Map, pair => pair.Game == key));
        Assert.Equal(WindowKeys.Map.Count, WindowKeys.Map.Select(pair => pair.Window).Distinct().Count());
    }
}
