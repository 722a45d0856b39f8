/*
 * Drives scene loads through the resource manager by stepping the host's frames until a task,
 * handle or callback reports completion. The manager remembers the path of an additive load from
 * the moment it is requested and refuses a second one until the scene is unloaded or a single-mode
 * load clears the record. The tests read the engine's list of loaded scenes to see the real
 * effect, and the handle inside the task to see who still holds the scene.
 */
using Engine.Assets;
using Engine.Core;

namespace Shell.Tests.Resources;

public sealed class ResManagerSceneTests : ResManagerTestBase
{
    /// <summary>
    /// Matches the bare scene name, so "Assets/Scenes/Extra.scene" is looked up as "Extra".
    /// </summary>
    private static bool IsLoaded(string sceneName) => SceneManager.LoadedScenes.Any(s => s.Name == sceneName);

    [Fact]
    public void A_scene_that_activates_on_load_is_loaded_when_the_operation_completes()
    {
        Open();
        var progress = new List<float>();
        var finished = 0;

        var load = Res.LoadScene(ScenePath, LoadSceneMode.Additive, true, progress.Add, () => finished++);
        T.StepUntilDone(() => load.IsCompleted, "the scene load");

        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        Assert.Equal(OperationStatus.Succeeded, load.Done().Status);
        Assert.True(IsLoaded("Extra"));
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_scene_that_does_not_activate_on_load_waits_ready_until_it_is_activated()
    {
        Open();
        var load = Res.LoadScene(ScenePath, LoadSceneMode.Additive, false, progressCb: null);
        // The task completes when the scene is ready, not when it is active; otherwise this wait
        // would never end for a suspended load.
        T.StepUntilDone(() => load.IsCompleted, "the suspended scene load");
        var handle = load.Done();
        // Extra frames give the scene the chance to activate by itself, which it must not do.
        T.StepFrames(3);

        Assert.True(handle.IsSuspended);
        Assert.False(IsLoaded("Extra"));

        handle.ActivateScene();
        // Activation takes effect over later frames, so the handle is awaited before the scene
        // list is read.
        T.StepUntilDone(() => handle.IsDone, "the activation");
        Assert.True(IsLoaded("Extra"));
    }

    [Fact]
    public void A_second_additive_load_of_one_path_is_refused_before_it_starts_loading()
    {
        Open();
        var first = Res.LoadScene(ScenePath, LoadSceneMode.Additive, true, progressCb: null);
        // Requested before any frame has run, so the refusal cannot depend on the first load being
        // finished.
        var second = Res.LoadScene(ScenePath, LoadSceneMode.Additive, true, progressCb: null);

        Assert.IsType<InvalidOperationException>(second.Exception!.InnerException);
        T.StepUntilDone(() => first.IsCompleted, "the first load");
        T.StepFrames(3);
        Assert.Single(SceneManager.LoadedScenes, s => s.Name == "Extra");

        // The path without "Assets/" counts as the same scene. This form returns no task to fail,
        // so the refusal shows up as a console error.
        Res.LoadSceneWithCallback("Scenes/Extra.scene", null, LoadSceneMode.Additive);
        Assert.Contains(T.Console.Errors, e => e.Message.Contains("already loaded additively", StringComparison.Ordinal));
    }

    [Fact]
    public void UnloadScene_unloads_an_additive_scene_and_forgets_its_path()
    {
        Open();
        var load = Res.LoadScene("Scenes/Extra.scene", LoadSceneMode.Additive);
        T.StepUntilDone(() => load.IsCompleted, "the scene load");

        Res.UnloadScene(ScenePath);
        T.StepUntilDone(() => !IsLoaded("Extra"), "the unload");
        // Unloading a path that is no longer recorded must not throw or get in the way of the next
        // load.
        Res.UnloadScene(ScenePath);

        var again = Res.LoadScene(ScenePath, LoadSceneMode.Additive, true, progressCb: null);
        T.StepUntilDone(() => again.IsCompleted, "the second load");
        Assert.True(again.IsCompletedSuccessfully, again.Exception?.ToString());
    }

    [Fact]
    public void A_single_mode_load_forgets_the_additive_scenes_without_unloading_them_through_their_handles()
    {
        Open();
        var additive = Res.LoadScene(ScenePath, LoadSceneMode.Additive, true, progressCb: null);
        T.StepUntilDone(() => additive.IsCompleted, "the additive load");
        var finished = 0;

        // With no mode given the load is a single-mode one, which clears the manager's additive
        // records.
        Res.LoadSceneWithCallback("Scenes/Other.scene", () => finished++);
        T.StepUntilDone(() => finished == 1, "the single-mode load");

        Assert.True(IsLoaded("Other"));
        // Still valid, so the manager dropped its record without releasing the handle the caller
        // holds.
        Assert.True(additive.Done().IsValid);
        // Forgotten: neither unloaded through the manager nor refused as a duplicate.
        Res.UnloadScene(ScenePath);
        Assert.True(additive.Done().IsValid);
        var again = Res.LoadScene(ScenePath, LoadSceneMode.Additive, true, progressCb: null);
        T.StepUntilDone(() => again.IsCompleted, "the additive load after it");
        Assert.True(again.IsCompletedSuccessfully, again.Exception?.ToString());
    }
}
