using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Resources;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A loader whose reads wait for the test to let them go, and that notes the threads it ran on.</summary>
    private sealed class GatedLoader : IResourceLoader, IDisposable
    {
        public readonly ManualResetEventSlim Gate = new(true);
        public Func<string, object?> Reader = path => path;
        public int ReadThread = -1;
        public int BuildThread = -1;
        public int Reads;
        public int Builds;

        public object? Read(string path)
        {
            Interlocked.Increment(ref Reads);
            ReadThread = Environment.CurrentManagedThreadId;
            Gate.Wait(Patience);
            return Reader(path);
        }

        public bool OffMainThread;
        public Func<string, object, object>? Builder;

        public object Build(string path, object data)
        {
            Interlocked.Increment(ref Builds);
            BuildThread = Environment.CurrentManagedThreadId;
            return Builder?.Invoke(path, data) ?? GameObject.CreateTemplate(path + " from " + data);
        }

        public bool BuildsOffMainThread => OffMainThread;

        public void Dispose() => Gate.Dispose();
    }

    /// <summary>Notes what a request said in each frame's tick and late tick.</summary>
    private sealed class Poller : Behaviour
    {
        public ResourceRequest? Request;
        public Action? InUpdate;
        public readonly List<(bool Update, bool Late)> Seen = new();
        private bool _update;

        protected override void Update()
        {
            _update = Request!.IsDone;
            InUpdate?.Invoke();
        }

        protected override void LateUpdate() => Seen.Add((_update, Request!.IsDone));
    }

    [Theory]
    [InlineData("Levels/Level 1")]
    [InlineData("/Levels/Level 1/")]
    [InlineData("Levels\\Level 1")]
    public void Load_ReturnsTheRegisteredTemplate_ForTheSamePathHoweverSlashed(string asked)
    {
        var template = GameObject.CreateTemplate("Level 1");
        ResourceStore.Register("Levels/Level 1", template);
        Assert.Same(template, ResourceStore.Load(asked));
    }

    [Fact]
    public void Release_ForgetsWhatALoaderMade_SoItIsReadAgain_ButKeepsWhatWasRegisteredByHand()
    {
        using var loader = new GatedLoader();
        ResourceStore.RegisterLoader("Levels", loader);
        var first = ResourceStore.Load("Levels/Level 1");
        var registered = GameObject.CreateTemplate("Menu");
        ResourceStore.Register("Screens/Menu", registered);

        Assert.True(ResourceStore.Release("/Levels/Level 1/"));
        Assert.False(ResourceStore.IsLoaded("Levels/Level 1"));
        var again = ResourceStore.Load("Levels/Level 1");
        Assert.NotSame(first, again);
        Assert.Equal(2, loader.Reads);

        Assert.False(ResourceStore.Release("Screens/Menu"));
        Assert.Same(registered, ResourceStore.Load("Screens/Menu"));
        Assert.False(ResourceStore.Release("Levels/Level 7"));
    }

    [Fact]
    public void MissingPath_IsAnErrorNamingThePath_SyncAndAsync()
    {
        var sync = Assert.Throws<ResourceNotFoundException>(() => ResourceStore.Load("Levels/Level 9"));
        Assert.Equal("Levels/Level 9", sync.ResourcePath);
        Assert.Contains("\"Levels/Level 9\"", sync.Message);
        Assert.IsAssignableFrom<KeyNotFoundException>(sync);

        var async = Assert.Throws<ResourceNotFoundException>(() => ResourceStore.LoadAsync("Levels/Level 9"));
        Assert.Contains("\"Levels/Level 9\"", async.Message);
    }

    [Fact]
    public void Asset_ThatIsNotATemplate_IsAnErrorForLoad_AndNoTemplateForARequest()
    {
        ResourceStore.RegisterAsset("Meshes/Track", new object());

        var error = Assert.Throws<ResourceLoadException>(() => ResourceStore.Load("Meshes/Track"));
        Assert.Contains("\"Meshes/Track\"", error.Message);
        Assert.Contains("not a scene-object template", error.Message);

        var request = ResourceStore.LoadAsync("Meshes/Track");
        _host.Step();
        Assert.True(request.IsDone);
        Assert.NotNull(request.Asset);
        Assert.Null(request.Template);
    }

    [Fact]
    public void BackgroundLoad_OfARegisteredTemplate_IsDoneFromTheNextFrame()
    {
        var template = GameObject.CreateTemplate("Level 2");
        ResourceStore.Register("Levels/Level 2", template);

        var request = ResourceStore.LoadAsync("Levels/Level 2");
        Assert.False(request.IsDone);
        Assert.Null(request.Template);
        _host.Step();

        Assert.True(request.IsDone);
        Assert.Equal(1f, request.Progress);
        Assert.Same(template, request.Template);
        Assert.Null(request.Error);
    }

    [Fact]
    public void BackgroundLoad_ReadsOffTheMainThread_AndFinishesOnItAtAFrameBoundary()
    {
        using var loader = new GatedLoader();
        loader.Gate.Reset();
        ResourceStore.RegisterLoader("Levels", loader);
        var poller = new GameObject("poller").AddComponent<Poller>();
        poller.Request = ResourceStore.LoadAsync("Levels/Level 3");
        int mainThread = Environment.CurrentManagedThreadId;

        _host.Step(2);
        Assert.Equal(0f, poller.Request.Progress);
        // The read finishes in the middle of a frame that has already been told "not done": that frame keeps the answer.
        poller.InUpdate = () =>
        {
            loader.Gate.Set();
            Assert.True(poller.Request.WaitForBackground(Patience));
            poller.InUpdate = null;
        };
        _host.Step(2);

        Assert.Equal(new[] { (false, false), (false, false), (false, false), (true, true) }, poller.Seen);
        Assert.NotEqual(mainThread, loader.ReadThread);
        Assert.Equal(mainThread, loader.BuildThread);
        Assert.Equal("Levels/Level 3 from Levels/Level 3", poller.Request.Template!.Name);
    }

    [Fact]
    public void BackgroundLoad_OfALoaderThatBuildsOffTheMainThread_BuildsOnTheWorker_AndShowsAtAFrameBoundary()
    {
        using var loader = new GatedLoader { OffMainThread = true };
        ResourceStore.RegisterLoader("Levels", loader);
        var poller = new GameObject("poller").AddComponent<Poller>();
        poller.Request = ResourceStore.LoadAsync("Levels/Level 3");
        int mainThread = Environment.CurrentManagedThreadId;
        Assert.True(poller.Request.WaitForBackground(Patience));
        Assert.Equal(1, loader.Builds);
        Assert.False(ResourceStore.IsLoaded("Levels/Level 3"), "the store keeps the asset only once the main thread sees it done");

        _host.Step(2);

        Assert.Equal(new[] { (true, true), (true, true) }, poller.Seen);
        Assert.NotEqual(mainThread, loader.BuildThread);
        Assert.Same(poller.Request.Template, ResourceStore.Load("Levels/Level 3"));
        Assert.Equal(1, loader.Builds);
    }

    [Fact]
    public void BuildThatThrowsOnTheWorker_FailsTheLoadNamingThePathOnce_AndTheCause()
    {
        using var loader = new GatedLoader { OffMainThread = true, Builder = (_, _) => throw new InvalidDataException("item 3: no such track object") };
        ResourceStore.RegisterLoader("Levels", loader);
        using var log = Log.Capture();

        var request = ResourceStore.LoadAsync("Levels/Level 7");
        Assert.True(request.WaitForBackground(Patience));
        _host.Step();

        Assert.True(request.IsDone);
        var failure = Assert.IsType<ResourceLoadException>(request.Error);
        Assert.Equal("Levels/Level 7", failure.ResourcePath);
        Assert.IsType<InvalidDataException>(failure.InnerException);
        Assert.Equal(1, failure.Message.Split("Levels/Level 7").Length - 1);
        Assert.False(ResourceStore.IsLoaded("Levels/Level 7"));
    }

    [Fact]
    public void LoadedAsset_IsKept_SoEveryLoadOfThePathGivesTheSameTemplate()
    {
        using var loader = new GatedLoader();
        ResourceStore.RegisterLoader("Levels", loader);

        var request = ResourceStore.LoadAsync("Levels/Level 4");
        Assert.True(request.WaitForBackground(Patience));
        var first = ResourceStore.Load("Levels/Level 4");
        _host.Step();
        _host.Step();

        Assert.True(request.IsDone);
        Assert.Same(first, request.Template);
        Assert.Same(first, ResourceStore.Load("Levels/Level 4"));
        Assert.Equal(1, loader.Builds);
        Assert.True(ResourceStore.IsLoaded("Levels/Level 4"));
    }

    [Fact]
    public void Loader_ServesItsPrefixAndBelow_AndTheLongestPrefixWins()
    {
        using var levels = new GatedLoader();
        using var special = new GatedLoader();
        ResourceStore.RegisterLoader("Levels", levels);
        ResourceStore.RegisterLoader("Levels/Special", special);

        ResourceStore.Load("Levels/Level 1");
        ResourceStore.Load("Levels/Special/Bonus");
        Assert.Throws<ResourceNotFoundException>(() => ResourceStore.Load("LevelsOld/Level 1"));

        Assert.Equal(1, levels.Builds);
        Assert.Equal(1, special.Builds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoaderThatFindsNothing_FailsTheLoadNamingThePath(bool async)
    {
        ResourceStore.RegisterLoader("Levels", new GatedLoader { Reader = _ => null });
        using var log = Log.Capture();

        if (!async)
        {
            var error = Assert.Throws<ResourceNotFoundException>(() => ResourceStore.Load("Levels/Level 5"));
            Assert.Contains("\"Levels/Level 5\"", error.Message);
            return;
        }
        var request = ResourceStore.LoadAsync("Levels/Level 5");
        Assert.True(request.WaitForBackground(Patience));
        Assert.False(request.IsDone);
        _host.Step();

        Assert.True(request.IsDone);
        Assert.Null(request.Template);
        Assert.Equal("Levels/Level 5", Assert.IsType<ResourceNotFoundException>(request.Error).ResourcePath);
        Assert.Contains("\"Levels/Level 5\"", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoaderThatThrows_FailsTheLoadWithThePathAndTheCause(bool async)
    {
        ResourceStore.RegisterLoader("Levels", new GatedLoader { Reader = _ => throw new InvalidDataException("line 4: unknown template \"Gate\"") });

        Exception error;
        if (async)
        {
            var request = ResourceStore.LoadAsync("Levels/Level 6");
            Assert.True(request.WaitForBackground(Patience));
            _host.Step();
            _host.Step();
            Assert.True(request.IsDone);
            error = request.Error!;
        }
        else
        {
            error = Assert.Throws<ResourceLoadException>(() => ResourceStore.Load("Levels/Level 6"));
        }

        var failure = Assert.IsType<ResourceLoadException>(error);
        Assert.Equal("Levels/Level 6", failure.ResourcePath);
        Assert.Contains("line 4: unknown template", failure.Message);
        Assert.IsType<InvalidDataException>(failure.InnerException);
    }

    [Fact]
    public void NewSession_ForgetsTemplatesAndLoaders()
    {
        ResourceStore.Register("Levels/Level 1", GameObject.CreateTemplate("Level 1"));
        ResourceStore.RegisterLoader("Levels", new GatedLoader());

        using var next = new HeadlessHost();

        Assert.False(ResourceStore.IsLoaded("Levels/Level 1"));
        Assert.Throws<ResourceNotFoundException>(() => ResourceStore.Load("Levels/Level 1"));
    }
}
