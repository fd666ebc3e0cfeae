namespace Delve.Tests.Data;

/// <summary>
/// A power cut, unlike a kill, loses whatever the disk was not told to keep. This disk keeps two views: what
/// the running game sees, and what would survive a cut right now (file contents only once flushed, renames
/// only once the folder was synced). The save is cut after every one of its steps.
/// </summary>
public class PowerCutTests
{
    private sealed class Inode
    {
        public byte[] Seen = [];
        public byte[] Kept = [];
    }

    private sealed class PowerCutDisk : ISaveDisk
    {
        private readonly Dictionary<string, Inode> _names = new();
        private Dictionary<string, Inode> _keptNames = new();

        /// <summary>What a cut after each step of the disk would leave.</summary>
        public List<PowerCutDisk> Cuts { get; } = new();

        private void Step()
        {
            var after = new PowerCutDisk();
            var copies = new Dictionary<Inode, Inode>();
            foreach (var (name, inode) in _keptNames)
            {
                if (!copies.TryGetValue(inode, out var c)) copies[inode] = c = new Inode { Seen = inode.Kept, Kept = inode.Kept };
                after._names[name] = c;
            }
            after._keptNames = new Dictionary<string, Inode>(after._names);
            Cuts.Add(after);
        }

        public bool Exists(string path) => _names.ContainsKey(path);
        public EntryKind Kind(string path) => _names.ContainsKey(path) ? EntryKind.Regular : EntryKind.Missing;
        public string Resolve(string path) => path;
        public byte[] Read(string path, int limit) => _names.TryGetValue(path, out var i) ? i.Seen[..Math.Min(limit, i.Seen.Length)] : throw new FileNotFoundException(path);

        public ISaveWriteHandle Create(string path)
        {
            if (!_names.TryGetValue(path, out var inode)) _names[path] = inode = new Inode();
            inode.Seen = [];
            Step();
            return new Handle(this, inode);
        }

        public void Move(string from, string to)
        {
            if (_names.ContainsKey(to)) throw new IOException($"{to} exists");
            _names[to] = _names[from];
            _names.Remove(from);
            Step();
        }

        public void MoveOver(string from, string to)
        {
            _names[to] = _names[from];
            _names.Remove(from);
            Step();
        }

        public void Replace(string from, string to, string backup)
        {
            _names[backup] = _names[to];
            _names[to] = _names[from];
            _names.Remove(from);
            Step();
        }

        public void Delete(string path)
        {
            _names.Remove(path);
            Step();
        }

        public void SyncFolder(string folder)
        {
            _keptNames = new Dictionary<string, Inode>(_names);
            Step();
        }

        private sealed class Handle(PowerCutDisk disk, Inode inode) : ISaveWriteHandle
        {
            public void Write(ReadOnlySpan<byte> bytes)
            {
                inode.Seen = [.. inode.Seen, .. bytes];
                disk.Step();
            }

            public void FlushToDisk()
            {
                inode.Kept = inode.Seen;
                disk.Step();
            }

            public void Dispose() { }
        }
    }

    [Fact]
    public void A_power_cut_at_any_step_of_a_save_leaves_the_old_or_the_new_save_and_a_finished_save_is_kept()
    {
        using var game = TestGame.Start();
        var disk = new PowerCutDisk();
        var file = new SaveFile("/saves", disk);
        var d = GameData.saveData;

        for (long gold = 1; gold <= 3; gold++)
        {
            d.gold = gold;
            disk.Cuts.Clear();
            Assert.True(file.Write(d));
            Assert.NotEmpty(disk.Cuts);
            for (int step = 0; step < disk.Cuts.Count; step++)
            {
                var (read, outcome) = new SaveFile("/saves", disk.Cuts[step]).Read();
                string at = $"save {gold}, cut after step {step}: {outcome} {read?.gold}";
                if (gold == 1 && outcome == SaveLoadOutcome.NewGame) continue; // cut before the first save was down
                Assert.True(outcome == SaveLoadOutcome.Loaded, at);
                Assert.True(read!.gold == gold || read.gold == gold - 1, at);
            }
            // Once the save has returned, a cut cannot take it back.
            var (last, lastOutcome) = new SaveFile("/saves", disk.Cuts[^1]).Read();
            Assert.True(last?.gold == gold, $"save {gold} was lost to a cut after it returned: {lastOutcome} {last?.gold}");
        }
    }
}
