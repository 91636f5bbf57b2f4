using Threematch.Engine;

namespace Threematch;

/// <summary>Stage files and weight files: read from the resources, written (by the stage editor) through <see cref="KFileMgr"/>.</summary>
public static partial class DataManager
{
    public const string StageResource = "Data/Stage/";
    public const string MysteryResource = "Data/Stage/Item/MysteryData";
    public const string S_TreeResource = "Data/Stage/Item/S_TreeData";

    /// <summary>The project's stage folder, where the editor writes: set sub-folders A, B, ... of stage files.</summary>
    public static string Path_Stage => KFileMgr.Root.TrimEnd('/', '\\') + "/";

    /// <summary>
    /// The stage record of resource "Data/Stage/" + stage, checked before it is handed out; none when the file
    /// is missing, does not parse or fails the check (logged with the stage number). The set is not consulted.
    /// </summary>
    public static Stage? LoadStage(int stage, int set)
    {
        try
        {
            var path = Resources.Locate(StageResource + stage);
            if (path == null)
            {
                Util.Debug.LogError($"Stage {stage}: no stage file");
                return null;
            }
            string text;
            try { text = ReadStageFile(path); }
            catch (SafeFile.Refused e)
            {
                Util.Debug.LogError($"Stage {stage}: stage file refused, {e.Message}");
                return null;
            }
            var record = ParseStage(text);
            var problem = StageCheck.Validate(record);
            if (problem != null)
            {
                Util.Debug.LogError($"Stage {stage}: broken stage file, {problem}");
                return null;
            }
            return record;
        }
        catch (Exception e)
        {
            Util.Debug.LogError($"Stage {stage}: stage file does not parse, {e.Message}");
            return null;
        }
    }

    /// <summary>A stage file is a few KB; one past this is refused unread.</summary>
    public const long MaxStageFileBytes = 1024 * 1024;

    /// <summary>
    /// The text of a stage file, read only from a regular file of at most <see cref="MaxStageFileBytes"/> (a device
    /// or a pipe would exhaust memory or never answer); <see cref="SafeFile.Refused"/> says why not.
    /// </summary>
    public static string ReadStageFile(string path) => Resources.NormalizeText(SafeFile.ReadAllText(path, MaxStageFileBytes));

    /// <summary>The record of a stage text with the defaults for every key it lacks; not checked. Raises on text that does not parse.</summary>
    public static Stage? ParseStage(string text) => Json.Deserialize<Stage>(text);

    /// <summary>Writes the record, enumerations by name, to the set's folder as stage + ".txt". The stage editor's save.</summary>
    public static void SaveStage(int stage, Stage record, int set)
    {
        if (stage < 0) throw new ArgumentOutOfRangeException(nameof(stage), stage, "no stage number");
        SaveToFile(Path_Stage + SetLetter(set) + "/" + stage + ".txt", record);
    }

    /// <summary>The mystery weights with their totals; none when the file is missing, does not parse or has the wrong shape (logged).</summary>
    public static MysteryData? LoadMysteryData(int set)
    {
        try
        {
            var data = LoadFromResource<MysteryData>(MysteryResource);
            var problem = StageCheck.Validate(data);
            if (problem != null)
            {
                Util.Debug.LogError("MysteryData.txt 파일이 존재하지 않습니다. " + problem);
                return null;
            }
            data!.InitTotal();
            return data;
        }
        catch (Exception e)
        {
            Util.Debug.LogError("MysteryData.txt 파일이 존재하지 않습니다. " + e.Message);
            return null;
        }
    }

    /// <summary>The jewel-tree weights with their totals; none on any failure (logged).</summary>
    public static S_TreeData? LoadSTreeData(int set)
    {
        try
        {
            var data = LoadFromResource<S_TreeData>(S_TreeResource);
            if (StageCheck.Validate(data) == null)
            {
                data!.InitTotal();
                return data;
            }
        }
        catch (Exception e)
        {
            Util.Debug.LogException(e);
        }
        Util.Debug.LogError("S_TreeData.txt 파일이 존재하지 않습니다.");
        return null;
    }

    public static void SaveMysteryData(MysteryData record, int set) =>
        SaveToFile(Path_Stage + SetLetter(set) + "/Item/MysteryData.txt", record);

    public static void SaveSTreeData(S_TreeData record, int set) =>
        SaveToFile(Path_Stage + SetLetter(set) + "/Item/S_TreeData.txt", record);

    /// <summary>None when the resource does not exist; otherwise its parsed text (raises when it does not parse).</summary>
    public static T? LoadFromResource<T>(string path) where T : class
    {
        var text = Resources.LoadText(path);
        return text == null ? null : Json.Deserialize<T>(text);
    }

    /// <summary>Writes the record's compact JSON through <see cref="KFileMgr.File_Create_String"/>.</summary>
    public static void SaveToFile<T>(string path, T record) => KFileMgr.File_Create_String(path, Json.Serialize(record));

    /// <summary>The record in a file under the stage folder (raises when it is missing or does not parse).</summary>
    public static T? LoadFromFile<T>(string path) where T : class => Json.Deserialize<T>(KFileMgr.File_Read_String(path));

    /// <summary>A for set 0, B for set 1 ... Only letters, so a set number can never name another folder.</summary>
    public static char SetLetter(int set)
    {
        if (set < 0 || set > 25) throw new ArgumentOutOfRangeException(nameof(set), set, "a set is a letter A to Z");
        return (char)('A' + set);
    }
}
