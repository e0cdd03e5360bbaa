/*
 * Checks a store that holds values by their type, first alone and then as the store of a runtime
 * and of a scene. The first two tests drive a bare Services object: creation on demand, lookup,
 * replacement and disposal. The later ones start HeadlessHost instances and reach the store
 * through Runtime.CurrentServices, a static entry that follows whichever runtime is current, as
 * the static Time values do. The small nested classes are the stored values, and the disposable
 * ones write to a shared list so that the order of disposal can be compared.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Core;

public sealed class ServicesTests
{
    sealed class Cache { }

    /// <summary>
    /// Dispose both sets a flag and adds the name to the caller's list, so a test can ask whether
    /// this value was disposed and also when, relative to others.
    /// </summary>
    sealed class Resource : IDisposable
    {
        public readonly List<string> log;
        public readonly string name;
        public bool disposed;
        public Resource(List<string> log, string name) { this.log = log; this.name = name; }
        public void Dispose() { disposed = true; log.Add(name); }
    }

    sealed class OtherResource : IDisposable
    {
        public readonly List<string> log;
        public OtherResource(List<string> log) => this.log = log;
        public void Dispose() => log.Add("other");
    }

    [Fact]
    public void Get_or_create_makes_once_and_get_fails_loudly_when_nothing_is_there()
    {
        using var s = new Services();
        int calls = 0;
        Cache a = s.GetOrCreate(() => { calls++; return new Cache(); });
        Cache b = s.GetOrCreate(() => { calls++; return new Cache(); });
        Assert.Same(a, b);
        Assert.Equal(1, calls);
        Assert.Same(a, s.Get<Cache>());

        var e = Assert.Throws<InvalidOperationException>(() => s.Get<Resource>());
        Assert.Contains("Resource", e.Message, StringComparison.Ordinal);
        Assert.Null(s.Find<Resource>());

        // Setting null removes the entry, so the next GetOrCreate has to build a new Cache instead
        // of returning the first one.
        s.Set<Cache>(null);
        Assert.False(s.Has<Cache>());
        Assert.NotSame(a, s.GetOrCreate<Cache>());
    }

    [Fact]
    public void Disposing_disposes_the_disposable_values_newest_first_and_forgets_them()
    {
        var log = new List<string>();
        var s = new Services();
        var first = new Resource(log, "first");
        s.Set(first);
        s.Set(new OtherResource(log));
        s.GetOrCreate<Cache>();
        // a replaced value is forgotten, not disposed: its owner decides
        var replaced = new Resource(log, "replaced");
        s.Set(replaced);
        // Setting a value again makes it the newest entry. That is why "first" comes before
        // "other" in the expected log although it was originally stored earlier.
        s.Set(first);
        Assert.False(replaced.disposed);

        s.Dispose();
        Assert.Equal(new[] { "first", "other" }, log);
        Assert.Equal(0, s.Count);
        Assert.Throws<ObjectDisposedException>(() => s.Set(new Cache()));
    }

    [Fact]
    public void A_runtime_disposes_its_services_and_the_next_runtime_starts_clean()
    {
        var log = new List<string>();
        Cache first;
        using (var host = new HeadlessHost(rethrowExceptions: true))
        {
            Assert.Same(host.Runtime.Services, Runtime.CurrentServices);
            first = Runtime.CurrentServices.GetOrCreate<Cache>();
            host.Runtime.Services.Set(new Resource(log, "run"));
            // Left changed on purpose when the host ends: the next host must begin at scale 1 and
            // frame 0 regardless.
            Time.timeScale = 0.0001f; // the game's pause
        }
        Assert.Equal(new[] { "run" }, log);

        using var next = new HeadlessHost(rethrowExceptions: true);
        Assert.Null(Runtime.CurrentServices.Find<Cache>());
        Assert.NotSame(first, Runtime.CurrentServices.GetOrCreate<Cache>());
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void Two_runtimes_in_one_process_keep_their_own_services_and_clocks()
    {
        using var a = new HeadlessHost(rethrowExceptions: true);
        Cache ofA = Runtime.CurrentServices.GetOrCreate<Cache>();
        // Three frames here and one more after b has run give the count of 4 below, so the frame b
        // ran must not be added to a's clock.
        a.RunFrames(3);
        Time.timeScale = 0.5f;

        using var b = new HeadlessHost(rethrowExceptions: true);
        Assert.Same(b.Runtime, Runtime.Current);
        Assert.Null(Runtime.CurrentServices.Find<Cache>());
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Time.frameCount);
        b.RunFrames(1);

        // running a frame makes a runtime current again, with its own clock and services
        a.RunFrames(1);
        Assert.Same(ofA, Runtime.CurrentServices.Find<Cache>());
        Assert.Equal(4, Time.frameCount);
        Assert.Equal(0.5f, Time.timeScale);

        // MakeCurrent switches without running a frame, so the count read next is the single frame
        // b ran earlier.
        b.Runtime.MakeCurrent();
        Assert.Equal(1, Time.frameCount);
        // The using declaration disposes b again at the end of the test, so a second Dispose has
        // to be harmless.
        b.Dispose();
        // the other live runtime is current again once one ends
        Assert.Same(a.Runtime, Runtime.Current);
        Assert.Same(ofA, Runtime.CurrentServices.Find<Cache>());
    }

    [Fact]
    public void A_scene_keeps_its_own_services_until_it_is_unloaded()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var log = new List<string>();
        SceneManager.Register("One", _ => { });
        SceneManager.Register("Two", _ => { });
        host.LoadScene("One");
        Scene one = SceneManager.GetActiveScene();
        var r = new Resource(log, "scene one");
        one.Services.Set(r);
        // A value put in the scene's store is not found through the runtime's store; the lookup
        // does not reach down into scenes.
        Assert.Null(host.Runtime.Services.Find<Resource>());

        host.LoadScene("Two");
        Assert.True(r.disposed);
        Assert.Null(SceneManager.GetActiveScene().Services.Find<Resource>());
    }
}
