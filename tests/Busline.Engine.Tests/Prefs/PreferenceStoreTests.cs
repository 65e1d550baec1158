/*
 * Pins down when PreferenceStore hands its values to the backend. The tests drive the store with
 * explicit Tick times, or through a HeadlessHost for scene changes and the clock, and then compare
 * SaveCount and Stored on a MemoryPreferenceBackend. An ordinary change is saved one second later,
 * a scene change or disposal saves at once, and a key marked frequent waits for a save that
 * something else causes. The last test measures that rewriting existing numbers allocates no
 * memory.
 */
using Busline.Engine.Hosting;
using Busline.Engine.Prefs;
using Busline.Engine.Scenes;

namespace Busline.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests
{
    [Fact]
    public void A_change_is_saved_one_second_after_it_was_made_and_only_once()
    {
        var backend = new MemoryPreferenceBackend();
        var store = new PreferenceStore(backend);
        // Gives the store its time before the change, which is therefore dated 10.0 and due at
        // 11.0.
        store.Tick(10.0);
        store.SetInt("UserCash", 200);
        store.Tick(10.5);
        store.SetInt("UserCash", 400); // a second change does not push the deadline back
        store.Tick(10.99);
        Assert.Equal(0, backend.SaveCount);

        store.Tick(11.0);
        Assert.Equal(1, backend.SaveCount);
        Assert.Equal(400, backend.Stored["UserCash"].Int);

        store.SetInt("UserCash", 400); // same value: nothing to save
        store.Tick(20.0);
        Assert.Equal(1, backend.SaveCount);
    }

    [Fact]
    public void A_scene_change_saves_at_once_and_the_clock_that_counts_is_unscaled()
    {
        var backend = new MemoryPreferenceBackend();
        using var host = new HeadlessHost(new CodeSceneSource().Add("A", _ => { }).Add("B", _ => { }), ["A", "B"], backend);
        host.Load("A");
        host.Engine.Clock.TimeScale = 0f; // a paused level still saves

        host.Prefs.SetInt("SelectedBus", 3);
        host.Step();
        host.Load("B");
        Assert.Equal(1, backend.SaveCount);
        Assert.Equal(3, backend.Stored["SelectedBus"].Int);

        host.Prefs.SetInt("SelectedBus", 4);
        // The two steps straddle the one-second delay: 0.9 s is too early and 1.1 s is past it,
        // although scaled time stands still.
        host.StepSeconds(0.9f);
        Assert.Equal(1, backend.SaveCount);
        host.StepSeconds(0.2f);
        Assert.Equal(2, backend.SaveCount);
    }

    [Theory]
    [InlineData("another change")]
    [InlineData("scene change")]
    [InlineData("exit")]
    public void A_frequent_key_never_starts_a_save_but_the_next_save_keeps_it(string nextSave)
    {
        var backend = new MemoryPreferenceBackend();
        var store = new PreferenceStore(backend);
        store.MarkFrequent("BusSpeed");
        // Runs to 600 × 0.02 = 12 seconds, far beyond the usual delay, and leaves 600 × 0.25 = 150
        // as the last value.
        for (int i = 1; i <= 600; i++)
        {
            store.SetFloat("BusSpeed", i * 0.25f);
            store.Tick(i * 0.02);
        }
        Assert.Equal(0, backend.SaveCount);
        Assert.True(store.HasUnsavedChanges);

        switch (nextSave)
        {
            case "another change":
                store.SetInt("UserCash", 5);
                // The loop already ended at 12.0, so the new change is due at 13.0, and the save
                // it causes takes BusSpeed along.
                store.Tick(12.0);
                store.Tick(13.0);
                break;
            case "scene change": store.Save(); break;
            case "exit": store.Dispose(); break;
        }
        Assert.Equal(1, backend.SaveCount);
        Assert.Equal(150f, backend.Stored["BusSpeed"].Float);
        store.Save();   // nothing new since
        Assert.Equal(1, backend.SaveCount);
    }

    [Fact]
    public void Negative_zero_after_zero_is_a_change_that_is_kept()
    {
        var backend = new MemoryPreferenceBackend();
        var store = new PreferenceStore(backend);
        store.SetFloat("BusSpeed", 0f);
        store.Save();
        // The == operator calls 0f and -0f equal, so a store comparing that way would drop this
        // change.
        store.SetFloat("BusSpeed", -0f);
        store.Save();
        Assert.Equal(2, backend.SaveCount);
        Assert.True(float.IsNegative(backend.Stored["BusSpeed"].Float));
    }

    [Fact]
    public void Reading_and_rewriting_existing_numbers_allocates_nothing()
    {
        var store = new PreferenceStore(new MemoryPreferenceBackend());
        // Both keys are created up front, so that adding entries stays out of the measurement.
        store.SetInt("UserCash", 0);
        store.SetFloat("BusSpeed", 0f);
        Churn(store, 10); // warm up

        // Counts this thread only, so allocations by tests running on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Churn(store, 10_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private static void Churn(PreferenceStore store, int times)
    {
        for (int i = 0; i < times; i++)
        {
            store.SetInt("UserCash", store.GetInt("UserCash", 0) + 1);
            store.SetFloat("BusSpeed", store.GetFloat("BusSpeed") + 0.5f);
            // NaN is unequal to itself under ==. From the second pass on, the line above also
            // writes NaN, as NaN + 0.5 is NaN, so both lines rewrite a stored NaN.
            store.SetFloat("BusSpeed", float.NaN);
        }
    }
}
