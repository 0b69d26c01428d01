/*
 * Checks when NotifyData tells its subscribers of a value and how it behaves when copied, which
 * matters because it is a value type.
 */
using Framework.Data;

namespace Framework.Tests.Data;

public class NotifyDataTests
{
    private sealed class Owner
    {
        /// <summary>
        /// Kept writable, because changing a struct through a readonly field would only alter a
        /// temporary copy.
        /// </summary>
        public NotifyData<int> coin;
    }

    [Fact]
    public void Stopped_notification_still_sets_and_an_explicit_notify_always_sends()
    {
        var owner = new Owner();
        var heard = new List<int>();
        owner.coin.OnDataChange += heard.Add;

        owner.coin.DisableNotify();
        owner.coin.Value = 7;
        Assert.Equal(7, owner.coin.Value);
        Assert.Empty(heard);

        owner.coin.NotifyDataChange();
        Assert.Equal(new[] { 7 }, heard);

        owner.coin.EnableNotify();
        // Assigning an equal value still notifies.
        owner.coin.Value = 7;
        Assert.Equal(new[] { 7, 7 }, heard);
    }

    [Fact]
    public void A_copy_is_an_independent_value_with_its_own_callback_list()
    {
        var heardOriginal = new List<long>();
        var heardCopy = new List<long>();
        var original = new NotifyData<long>();
        original.OnDataChange += heardOriginal.Add;

        var copy = original; // takes the subscriptions made so far along
        copy.OnDataChange += heardCopy.Add;
        // The callback taken along with the copy also hears this, although original.Value stays 0.
        copy.Value = 5;
        Assert.Equal(0L, original.Value);
        Assert.Equal(new[] { 5L }, heardOriginal);
        Assert.Equal(new[] { 5L }, heardCopy);

        // The handler added to the copy is not in the original's list.
        original.Value = 1;
        Assert.Equal(new[] { 5L, 1L }, heardOriginal);
        Assert.Equal(new[] { 5L }, heardCopy);
    }
}
