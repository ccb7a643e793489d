public sealed partial class Damage
{
    /// <summary>The outcome of one dealing: whether it was critical and the modules it killed, each once.</summary>
    public sealed class Result
    {
        public bool isCritical;
        public List<Damageable> killed = [];

        public void AddKill(Damageable kill)
        {
            if (!killed.Contains(kill))
            {
                killed.Add(kill);
            }
        }
    }
}
