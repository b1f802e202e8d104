using Skyrend.Runtime;
using Utils;

namespace Vardo.Skyrend;

/// <summary>
/// The save store component: typed values under text keys in the encrypted file "data/cache_sav.log" under the private
/// storage (or in a custom file given by full path). Missing keys read as int 0, bool true, string "nil", list and map
/// null. Every save is on disk, atomically, when the call returns; a failed write is logged and the value stays in
/// memory. A change of several keys goes through <see cref="Atomically"/> so that it reaches the disk whole or not at
/// all. Only <see cref="LoadStringFromCustomFile"/> throws.
/// </summary>
public sealed class SaveDATA : Component
{
    public static string _defaultSaveFileName = SaveFileStore.DefaultFileName;

    // The store's password is the file cipher's; it is never logged.
    string _miyao1 = string.Empty;
    SaveSettings? setting;

    /// <summary>The full path of the default save file.</summary>
    public static string DefaultFilePath => FileUtils.GetPersistentPath() + _defaultSaveFileName;

    public override void Awake() => MakeSettings();

    /// <summary>
    /// Runs <paramref name="change"/>, whose saves to the default file (through this or any other store component) are
    /// held in memory and written together in one atomic file write when it returns: a crash keeps all of the change or
    /// none of it. False when that write failed (logged; the values stay in memory for the next save).
    /// </summary>
    public bool Atomically(Action change) => Default().Atomically(change);

    /// <summary>False for a run in which the default file exists but could not be read: nothing is saved over it.</summary>
    public bool DefaultFileWritable => Default().Writable;

    /// <summary>True when the default file holds <paramref name="key"/> (of any type).</summary>
    public bool HasKeyInDefaultFile(string key) => Default().HasKey(key);

    public void SaveIntToDefaultFile(string key, int value) => Default().SaveInt(key, value);

    public int LoadIntFromDefaultFile(string key) => Default().LoadInt(key);

    public void SaveStringToDefaultFile(string key, string? value) => Default().SaveString(key, value);

    public string LoadStringFromDefaultFile(string key) => Default().LoadString(key);

    public void SaveBoolToDefaultFile(string key, bool value) => Default().SaveBool(key, value);

    public bool LoadBoolFromDefaultFile(string key) => Default().LoadBool(key);

    public void SaveListToDefaultFile<T>(string key, List<T>? value) => Default().SaveList(key, value);

    public List<T>? LoadListFromDefaultFile<T>(string key) => Default().LoadList<T>(key);

    public void SaveDictionaryToDefaultFile<TKey, TValue>(string key, Dictionary<TKey, TValue>? value)
        where TKey : notnull => Default().SaveMap(key, value);

    public Dictionary<TKey, TValue>? LoadDictionaryFromDefaultFile<TKey, TValue>(string key)
        where TKey : notnull => Default().LoadMap<TKey, TValue>(key);

    public void SaveIntToCustomFile(string key, int value, string path) => Custom(path).SaveInt(key, value);

    public int LoadIntFromCustomFile(string key, string path) => Custom(path).LoadInt(key);

    public void SaveStringToCustomFile(string key, string? value, string path) => Custom(path).SaveString(key, value);

    /// <summary>Throws <see cref="KeyNotFoundException"/> when the file or the key is missing: no default here.</summary>
    public string LoadStringFromCustomFile(string key, string path) => Custom(path).LoadStringStrict(key);

    public bool LoadBoolFromCustomFile(string key, string path) => Custom(path).LoadBool(key);

    /// <summary>Note the order: key, path, list.</summary>
    public void SaveListToCustomFile<T>(string key, string path, List<T>? value) => Custom(path).SaveList(key, value);

    public List<T>? LoadListFromCustomFile<T>(string key, string path) => Custom(path).LoadList<T>(key);

    /// <summary>Note the order: key, map, path.</summary>
    public void SaveDictionaryToCustomFile<TKey, TValue>(string key, Dictionary<TKey, TValue>? value, string path)
        where TKey : notnull => Custom(path).SaveMap(key, value);

    public Dictionary<TKey, TValue>? LoadDictionaryFromCustomFile<TKey, TValue>(string key, string path)
        where TKey : notnull => Custom(path).LoadMap<TKey, TValue>(key);

    void MakeSettings()
    {
        _miyao1 = AESFile.passWord;
        setting = new SaveSettings(SaveSettings.AesEncryption, _miyao1);
    }

    SaveFileStore Default() => Custom(DefaultFilePath);

    SaveFileStore Custom(string path)
    {
        // A store used before its Awake (a template, or a call in the same batch) still gets its settings.
        if (setting == null)
        {
            MakeSettings();
        }
        return SaveFileStore.For(path, setting!.Password);
    }

    /// <summary>How the store writes its files: the encryption and its password.</summary>
    sealed record SaveSettings(string EncryptionType, string Password)
    {
        public const string AesEncryption = "AES";

        // Records print their members; this one holds a secret.
        public override string ToString() => $"SaveSettings {{ EncryptionType = {EncryptionType} }}";
    }
}
