using System.Collections;

namespace CityCat.Game;

// A plain street for the run: the start block at the origin, then the run's street blocks one after the
// other ahead of the lead cat, retired behind it into a free list by name and taken again from there.
// Blocks line up by their "BP" (back) and "FP" (front) points.
public partial class LevelManager
{
    /// <summary>How far ahead of the lead cat the street is laid.</summary>
    public float StreetAhead = 160f;
    /// <summary>How far behind the lead cat a block's front must be before it is retired.</summary>
    public float StreetBehind = 25f;

    readonly List<GameObject> _streetCycle = new();
    readonly List<GameObject> _freeBlocks = new();
    int _streetNext;
    Vector3 _streetEnd;
    bool _streetLaying;

    /// <summary>The first blocks of an endless run: the city's start block, then its street blocks.</summary>
    public IEnumerator LoadStartUpBlocks()
    {
        _streetCycle.Clear();
        if (_BlockList)
        {
            foreach (var b in _BlockList.Blocks)
                if (b != null && b.Block && b.CityID == CityID && b.Block!.name.Contains("Block")) _streetCycle.Add(b.Block!);
        }
        return LayStart(CurrentLevel.StartBlock ? CurrentLevel.StartBlock : _streetCycle.Count > 0 ? _streetCycle[0] : null);
    }

    /// <summary>The first blocks of a level run: the level's start block, then its blocks in order.</summary>
    public IEnumerator LoadStartUpBlocksLevel()
    {
        _streetCycle.Clear();
        clsBlockLevelsWithCity? set = null;
        foreach (var s in CurrentLevel.BlockLevelWithCity)
            if (s != null && s.CityID == CityID) { set = s; break; }
        var blocks = set != null && set.blocks.Count > 0 ? set.blocks : CurrentLevel.LevelBlocks;
        foreach (var b in blocks) if (b) _streetCycle.Add(b);
        TotalBlockInCity = blocks.Count;
        var start = set != null && set.StartBlock ? set.StartBlock : CurrentLevel.StartBlock;
        return LayStart(start ? start : _streetCycle.Count > 0 ? _streetCycle[0] : null);
    }

    IEnumerator LayStart(GameObject? start)
    {
        isLoadFinish = true;
        _streetEnd = Vector3.Zero;
        if (start) Lay(start!);
        // one block per frame at the start
        while (_streetCycle.Count > 0 && _streetEnd.Z < StreetAhead)
        {
            Lay(_streetCycle[_streetNext++ % _streetCycle.Count]);
            yield return null;
        }
        isLoadFinish = false;
        _streetLaying = true;
    }

    void Lay(GameObject template)
    {
        GameObject? block = null;
        for (int i = 0; i < _freeBlocks.Count; i++)
        {
            if (!_freeBlocks[i]) { _freeBlocks.RemoveAt(i--); continue; }
            if (_freeBlocks[i].name == template.name)
            {
                block = _freeBlocks[i];
                _freeBlocks.RemoveAt(i);
                break;
            }
        }
        if (block == null)
        {
            block = Instantiate(template);
            block.name = template.name;
        }
        var back = block.transform.Find("BP");
        var front = block.transform.Find("FP");
        float backZ = back ? back.localPosition.Z : 0f;
        block.transform.position = _streetEnd - new Vector3(0, 0, backZ);
        block.SetActive(true);
        _streetEnd = front ? front.position : block.transform.position + new Vector3(0, 0, 30f);
        _streetEnd.X = 0f;
        BlocksInScene.Add(block);
        NumberOfBlocksSpawned++;
    }

    void Update()
    {
        if (!_streetLaying || _streetCycle.Count == 0) return;
        var lead = MyCharacter.Instance;
        if (!lead) return;
        float z = lead.transform.position.Z;
        if (_streetEnd.Z < z + StreetAhead)
            Lay(_streetCycle[_streetNext++ % _streetCycle.Count]);
        if (BlocksInScene.Count > 0)
        {
            var oldest = BlocksInScene[0];
            if (!oldest) BlocksInScene.RemoveAt(0);
            else
            {
                var front = oldest.transform.Find("FP");
                float frontZ = front ? front.position.Z : oldest.transform.position.Z + 30f;
                if (frontZ < z - StreetBehind)
                {
                    BlocksInScene.RemoveAt(0);
                    oldest.SetActive(false);
                    _freeBlocks.Add(oldest);
                }
            }
        }
    }
}
