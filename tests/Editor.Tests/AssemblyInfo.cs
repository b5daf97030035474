// The editor runs in a scene, and scenes, the pointer and the controls are the session's statics: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
