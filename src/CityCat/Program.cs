Console.WriteLine(CityCat.Game.Shared.GameInfo.Title);
return 0;
