Console.WriteLine("Tessaro");
