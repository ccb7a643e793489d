/// <summary>Something that keeps its own record in the save store.</summary>
public interface ISaveLoad
{
    void Save();

    void Load();
}
