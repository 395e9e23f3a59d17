using Meadow.Engine;

namespace Meadow.Platform.StateMachine;

/// <summary>
/// A state machine whose nodes are keyed by class name. Changing state calls the current node's exit, makes the
/// new node current and calls its enter; neither is awaited, so an enter routine that changes state hands over at
/// once. Changing to the current node exits and re-enters it. A faulted enter, update or exit is logged as an error.
/// <para>
/// Each entry of a node is numbered. A routine of an entry that has since been left (it awaited, and meanwhile the
/// machine moved on or re-entered the node) cannot change state any more: its change is logged and ignored. This keeps
/// a stale retry routine from yanking the machine out of a newer state.
/// </para>
/// Main thread only.
/// </summary>
public sealed class StateMachine
{
    private static readonly AsyncLocal<EntryStamp?> s_stamp = new();
    private readonly Dictionary<string, IStateNode> _nodes = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private readonly Dictionary<string, object?> _blackboard = new(StringComparer.Ordinal);
    private readonly Queue<string> _history = new();
    private IStateNode? _current;
    private int _entries;

    public StateMachine(object owner, Logger? log = null)
    {
        Owner = owner ?? throw new ArgumentNullException(nameof(owner));
        _log = log ?? Log.Current;
    }

    public object Owner { get; }

    public string CurrentNode => _current?.GetType().FullName ?? string.Empty;

    public string PreviousNode { get; private set; } = string.Empty;

    public IStateNode? Current => _current;

    /// <summary>Raised with the node's class name each time a node is entered (before its enter step runs).</summary>
    public event Action<string>? NodeEntered;

    /// <summary>The class names of the last 256 nodes entered, oldest first (diagnostics and tests).</summary>
    public IReadOnlyCollection<string> History => _history;

    /// <summary>How many times a node has been entered.</summary>
    public int EntryCount => _entries;

    public void AddNode<TNode>()
        where TNode : IStateNode, new() => AddNode(new TNode());

    /// <summary>Adds a node and calls its create step with this machine; a second node of the same class is refused.</summary>
    public void AddNode(IStateNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        string key = node.GetType().FullName!;
        if (!_nodes.TryAdd(key, node))
        {
            throw new InvalidOperationException($"State node {key} is already added.");
        }

        node.OnCreate(this);
    }

    public void Run<TNode>()
        where TNode : IStateNode => Run(typeof(TNode).FullName!);

    /// <summary>Enters the entry node (its enter runs now).</summary>
    public void Run(string entryNode)
    {
        if (!_nodes.TryGetValue(entryNode, out IStateNode? node))
        {
            _log.Error($"Not found entry node: {entryNode}");
            return;
        }

        Enter(node);
    }

    public void ChangeState<TNode>()
        where TNode : IStateNode => ChangeState(typeof(TNode).FullName!);

    public void ChangeState(string nodeName)
    {
        if (string.IsNullOrEmpty(nodeName) || !_nodes.TryGetValue(nodeName, out IStateNode? node))
        {
            _log.Error($"Can not found state node : {nodeName}");
            return;
        }

        EntryStamp? stamp = s_stamp.Value;
        if (stamp is not null && ReferenceEquals(stamp.Machine, this) && stamp.Entry != _entries)
        {
            _log.Warning($"A routine of a state left earlier tried to change to {nodeName}; ignored.");
            return;
        }

        if (_current is not null)
        {
            PreviousNode = CurrentNode;
            Observe(_current.OnExit(), "exit", _current);
        }

        Enter(node);
    }

    /// <summary>Calls the current node's update; driven once a frame by the owner.</summary>
    public void Update()
    {
        if (_current is not null)
        {
            Observe(_current.OnUpdate(), "update", _current);
        }
    }

    public void SetBlackboardValue(string key, object? value) => _blackboard[key] = value;

    public object? GetBlackboardValue(string key) => _blackboard.GetValueOrDefault(key);

    private void Enter(IStateNode node)
    {
        _current = node;
        int entry = ++_entries;
        if (_history.Count == 256)
        {
            _history.Dequeue();
        }

        _history.Enqueue(node.GetType().Name);
        NodeEntered?.Invoke(node.GetType().Name);
        EntryStamp? previous = s_stamp.Value;
        s_stamp.Value = new EntryStamp(this, entry);

        // Enter routines resume on the player loop even when the machine is driven from outside a frame.
        SynchronizationContext? previousContext = SynchronizationContext.Current;
        Player? player = Player.CurrentOrNull;
        if (player is not null)
        {
            SynchronizationContext.SetSynchronizationContext(player.SyncContext);
        }

        try
        {
            Observe(node.OnEnter(), "enter", node);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            s_stamp.Value = previous;
        }
    }

    private void Observe(Task? step, string what, IStateNode node)
    {
        if (step is null)
        {
            return;
        }

        if (step.IsCompleted)
        {
            Report(step, what, node);
            return;
        }

        step.ContinueWith(t => Report(t, what, node), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Report(Task step, string what, IStateNode node)
    {
        if (step.IsFaulted && step.Exception is { } agg)
        {
            foreach (Exception e in agg.InnerExceptions)
            {
                _log.Error($"State {node.GetType().Name} {what} failed: {e}");
            }
        }
    }

    private sealed record EntryStamp(StateMachine Machine, int Entry);
}
