using Desktop;

namespace Desktop.Tests;

public class AudioVoiceTests
{
    [Fact]
    public void A_voice_number_stops_only_its_own_play_even_after_its_slot_is_reused()
    {
        var table = new VoiceTable(3);
        int first = table.Take(loop: true, out int slot0, out bool evicted0);
        Assert.False(evicted0);
        Assert.Equal(slot0, table.SlotOf(first));
        Assert.True(table.IsLooping(slot0));
        table.Take(false, out _, out _);
        table.Take(false, out _, out _);
        int fourth = table.Take(false, out int slot3, out bool evicted3); // round robin: the first slot again
        Assert.Equal(slot0, slot3);
        Assert.True(evicted3);
        Assert.NotEqual(first, fourth);
        Assert.Equal(-1, table.SlotOf(first));             // the old number is stale: it stops nothing
        Assert.Equal(slot3, table.SlotOf(fourth));
        Assert.False(table.IsLooping(slot3));               // the new sound does not inherit the old loop
        Assert.Equal(-1, table.SlotOf(-1));
        table.Free(slot3);
        Assert.Equal(-1, table.SlotOf(fourth));
    }
}
